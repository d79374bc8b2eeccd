// Gradient: a colour ramp over 0..1 made of colour keys and alpha keys, evaluated by linear blending
// (or stepping, in Fixed mode). Keys may be given in any order; Evaluate clamps t to 0..1 and never
// allocates. Particle colour over life and text gradients use it.
using System.Numerics;

namespace SiegeTide.Engine.Rendering;

public readonly record struct GradientColorKey(float Time, Color Color);

public readonly record struct GradientAlphaKey(float Time, float Alpha);

public enum GradientMode
{
    Blend,
    /// <summary>
    /// Holds the value of the next key at or after t, not the one before: with keys at 0, 0.5 and
    /// 1, t = 0.2 gives the key at 0.5.
    /// </summary>
    Fixed,
}

[Serializable]
public sealed class Gradient
{
    /// <summary>
    /// Both arrays hold at least one key and stay sorted by time; evaluation indexes the first and
    /// last key without checking. The default is opaque white throughout.
    /// </summary>
    private GradientColorKey[] _colorKeys = [new(0f, Color.White), new(1f, Color.White)];
    private GradientAlphaKey[] _alphaKeys = [new(0f, 1f), new(1f, 1f)];

    public Gradient()
    {
    }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        SetKeys(colorKeys, alphaKeys);
    }

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    /// <summary>
    /// A view of the current array; SetKeys swaps in a new one, so a list fetched earlier keeps
    /// showing the old keys.
    /// </summary>
    public IReadOnlyList<GradientColorKey> ColorKeys => _colorKeys;

    public IReadOnlyList<GradientAlphaKey> AlphaKeys => _alphaKeys;

    /// <summary>Replaces the keys; each list needs at least one key.</summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        // Both lists are checked before either field changes, so a refused call leaves the
        // gradient as it was.
        if (colorKeys is not { Length: > 0 })
            throw new ArgumentException("A gradient needs at least one colour key.", nameof(colorKeys));
        if (alphaKeys is not { Length: > 0 })
            throw new ArgumentException("A gradient needs at least one alpha key.", nameof(alphaKeys));
        // Copied so that sorting does not reorder the caller's array and later edits to it do not
        // reach the gradient.
        _colorKeys = [.. colorKeys];
        _alphaKeys = [.. alphaKeys];
        // Array.Sort is not stable, so keys with equal times may end up in either order.
        Array.Sort(_colorKeys, static (a, b) => a.Time.CompareTo(b.Time));
        Array.Sort(_alphaKeys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>A ramp from one colour (with its alpha) to another.</summary>
    public static Gradient FromTo(Color from, Color to) =>
        new([new(0f, from), new(1f, to)], [new(0f, from.A), new(1f, to.A)]);

    /// <summary>Evenly spaced colours; alpha from each colour.</summary>
    public static Gradient Of(params Color[] colors)
    {
        if (colors.Length == 0)
            throw new ArgumentException("A gradient needs at least one colour.", nameof(colors));
        var ck = new GradientColorKey[colors.Length];
        var ak = new GradientAlphaKey[colors.Length];
        for (var i = 0; i < colors.Length; i++)
        {
            // Three colours land at 0, 0.5 and 1; a single one is put at 0, as the division would
            // be 0 / 0.
            var t = colors.Length == 1 ? 0f : i / (float)(colors.Length - 1);
            ck[i] = new(t, colors[i]);
            ak[i] = new(t, colors[i].A);
        }
        return new Gradient(ck, ak);
    }

    public Color Evaluate(float t)
    {
        // Clamp lets NaN through, and NaN fails every comparison below, which would select the
        // last key; it counts as the start instead.
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        var rgb = EvaluateColor(t);
        return new Color(rgb.X, rgb.Y, rgb.Z, EvaluateAlpha(t));
    }

    private Vector3 EvaluateColor(float t)
    {
        var keys = _colorKeys;
        if (t <= keys[0].Time)
            return Rgb(keys[0].Color);
        // Earlier keys have already failed the test, so the first key at or after t closes the
        // segment that holds t.
        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                if (Mode == GradientMode.Fixed)
                    return Rgb(keys[i].Color);
                var span = keys[i].Time - keys[i - 1].Time;
                // Keys at 0.2 and 0.6 with t = 0.3 give f = 0.1 / 0.4 = 0.25.
                var f = span <= 0f ? 1f : (t - keys[i - 1].Time) / span;
                return Vector3.Lerp(Rgb(keys[i - 1].Color), Rgb(keys[i].Color), f);
            }
        }
        // Past the last key its colour holds.
        return Rgb(keys[^1].Color);
    }

    /// <summary>
    /// Walks the alpha keys just as EvaluateColor walks the colour keys, but separately, since
    /// their times and number may differ.
    /// </summary>
    private float EvaluateAlpha(float t)
    {
        var keys = _alphaKeys;
        if (t <= keys[0].Time)
            return keys[0].Alpha;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                if (Mode == GradientMode.Fixed)
                    return keys[i].Alpha;
                var span = keys[i].Time - keys[i - 1].Time;
                var f = span <= 0f ? 1f : (t - keys[i - 1].Time) / span;
                return keys[i - 1].Alpha + (keys[i].Alpha - keys[i - 1].Alpha) * f;
            }
        }
        return keys[^1].Alpha;
    }

    /// <summary>
    /// Drops alpha: a colour key's own A has no effect on the result.
    /// </summary>
    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
