// ColorTweens: colour and alpha tweens of any colour holder (materials, sprites, texts, canvas groups).
using System.Numerics;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Engine.Tweening;

public static class ColorTweens
{
    public static TweenHandle TweenColor(this IColorHolder holder, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(holder);
        return TweenRunner.Create(TweenKind.Color, holder, duration, end.ToVector4());
    }

    public static TweenHandle TweenAlpha(this IAlphaHolder holder, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(holder);
        return TweenRunner.Create(TweenKind.Alpha, holder, duration, new Vector4(end, 0f, 0f, 0f));
    }
}
