// Joystick: an on-screen joystick that records where a press landed, in canvas units. Its knob and drag
// members are display data that nothing in the game drives.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.UI;

namespace SiegeTide.Game.Input;

public sealed class Joystick : Component
{
    public static Joystick? Inst { get; private set; }

    [SiegeTide.Game.Tuning.Header("Incremental Joystick")]
    public bool IsIncremental;
    public bool Touching;
    public Vector2 startPos;
    public Vector2 endPos;
    public bool ShowBalls = true;
    public RectTransform? ball1;
    public RectTransform? ball2;
    public Vector2 dragVectorNormalized;
    public float VecMagnitude;
    public bool MovementHappening;
    public Canvas? canvas;

    protected override void OnCreate()
    {
        Inst = this;
        InputListener.TouchScreen += OnTouchScreen;
        canvas = SceneObject.GetComponent<Canvas>();
    }

    protected override void OnDestroy() => InputListener.TouchScreen -= OnTouchScreen;

    private void OnTouchScreen(Vector3 _)
    {
        var size = canvas?.Rect.Size ?? Vector2.Zero;
        var p = InputListener.InputViewportPosition * size;
        if (IsIncremental)
        {
            Touching = true;
            startPos = p;
            endPos = p;
        }
        else
        {
            startPos = p;
        }
    }

    internal static void ResetStatics() => Inst = null;
}
