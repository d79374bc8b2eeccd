// CanvasGroup: a common alpha for a whole UI subtree, and switches for whether it takes input. Groups
// nest: an element's alpha is its own times every group's above it.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Engine.UI;

public sealed class CanvasGroup : Component, IAlphaHolder
{
    public float Alpha { get; set; } = 1f;

    /// <summary>When false, controls under the group do not react (they still block the pointer).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, nothing under the group is hit by the pointer.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of the alphas of every enabled group at or above <paramref name="obj"/>.</summary>
    public static float AlphaOf(SceneObject obj)
    {
        var alpha = 1f;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group != null && group.Enabled)
                alpha *= group.Alpha;
        }
        return alpha;
    }

    internal static bool Allows(SceneObject obj, bool interaction)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group == null || !group.Enabled)
                continue;
            if (interaction ? !group.Interactable : !group.BlocksRaycasts)
                return false;
        }
        return true;
    }
}
