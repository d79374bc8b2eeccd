// ViewRect: a rectangle given by its lower-left corner and size. Camera viewports use it in 0..1 of the
// screen; pixel rectangles use it in screen points (origin bottom-left, y up).
namespace SiegeTide.Engine.Rendering;

public readonly record struct ViewRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewRect Full = new(0f, 0f, 1f, 1f);

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public bool Contains(float x, float y) => x >= X && x <= XMax && y >= Y && y <= YMax;
}
