// CameraOverlay: sizes the flat quads hung under a camera so that each exactly fills the camera's view
// at its distance (a 1 × 1 quad in its own axes, under an unscaled camera). The quads are the active
// descendants found when the component is created; they are sized then and again every frame.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Game.Screen;

public sealed class CameraOverlay : Component
{
    private List<SceneObject>? m_quads;

    protected override void OnCreate()
    {
        var found = new List<SceneObject>();
        Collect(Transform, found);
        m_quads = found.Count > 0 ? found : null;
        var camera = GetComponent<Camera>();
        if (m_quads != null && camera != null)
            SizeQuads(camera);
        else
            Log.Info("This script must be attached to Camera. Camera must have at least one Quad Transform as a child");
    }

    protected override void OnUpdate()
    {
        var camera = GetComponent<Camera>();
        if (camera != null && m_quads != null)
            SizeQuads(camera);
    }

    private static void Collect(Transform parent, List<SceneObject> into)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.SceneObject.ActiveInHierarchy)
                continue;
            into.Add(child.SceneObject);
            Collect(child, into);
        }
    }

    private void SizeQuads(Camera camera)
    {
        foreach (var quad in m_quads!)
        {
            var t = quad.Transform;
            if (camera.Orthographic)
            {
                var s = Display.Width / (float)Display.Height;
                t.LocalScale = new Vector3(s * 2f * camera.OrthographicSize, 2f * camera.OrthographicSize, 1f);
                continue;
            }
            var camPos = camera.Transform.Position;
            var d = Vector3.Distance(t.Position, camPos);
            var toCamera = camPos - t.Position;
            if (toCamera.LengthSquared() > 1e-12f)
                t.Rotation = Rotations.LookRotation(toCamera, Vector3.UnitY);
            if (d < camera.NearClipPlane)
            {
                t.Translate(t.Forward * (1.1f * camera.NearClipPlane), Space.Self);
                d = Vector3.Distance(t.Position, camPos);
            }
            var h = 2f * d * MathF.Tan(0.5f * camera.FieldOfView * Rotations.Deg2Rad);
            t.LocalScale = new Vector3(h * camera.Aspect, h, 1f);
        }
    }
}
