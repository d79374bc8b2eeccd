// CameraBrain: sits on the real camera and puts it where the live virtual camera asks, after every
// update and tween of the frame (late update). When another virtual camera goes live the camera blends
// to it over BlendTime seconds of game time with an in-out ease, following the new camera as it moves;
// a change during a blend starts the next blend from wherever the camera is.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Engine.CameraRig;

public sealed class CameraBrain : Component
{
    private VirtualCamera? _live;
    private CameraPose _blendFrom;
    private float _blendElapsed;
    private bool _blending;
    private Camera? _camera;

    /// <summary>Seconds a blend takes; 0 cuts.</summary>
    public float BlendTime { get; set; } = 1.5f;

    /// <summary>Blends on real time, so a paused game still finishes them.</summary>
    public bool IgnoreTimeScale { get; set; }

    public VirtualCamera? ActiveCamera => _live;

    public bool IsBlending => _blending;

    /// <summary>0..1 through the current blend (1 when not blending).</summary>
    public float BlendProgress => !_blending || BlendTime <= 0f ? 1f : Math.Clamp(_blendElapsed / BlendTime, 0f, 1f);

    protected internal override void OnCreate() => _camera = GetComponent<Camera>();

    protected internal override void OnStart() => Apply(cut: true);

    protected internal override void OnLateUpdate() => Apply(cut: false);

    /// <summary>Puts the camera on the live view now, ending any blend.</summary>
    public void Cut() => Apply(cut: true);

    private void Apply(bool cut)
    {
        var next = VirtualCamera.FindLive();
        if (next == null)
            return;
        if (next != _live)
        {
            var first = _live == null;
            _live = next;
            if (!cut && !first && BlendTime > 0f)
            {
                _blendFrom = CurrentPose();
                _blendElapsed = 0f;
                _blending = true;
            }
            else
            {
                _blending = false;
            }
        }
        else if (cut)
        {
            _blending = false;
        }

        var target = next.Pose;
        if (_blending)
        {
            _blendElapsed += IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
            var t = Math.Clamp(_blendElapsed / BlendTime, 0f, 1f);
            if (t >= 1f)
                _blending = false;
            else
                target = CameraPose.Lerp(_blendFrom, target, EaseInOut(t));
        }
        Transform.SetPositionAndRotation(target.Position, target.Rotation);
        if (_camera != null)
            _camera.FieldOfView = target.FieldOfView;
    }

    private CameraPose CurrentPose() => new(Transform.Position, Transform.Rotation, _camera?.FieldOfView ?? 60f);

    // Sine in-out: gentle at both ends.
    private static float EaseInOut(float t) => -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
}
