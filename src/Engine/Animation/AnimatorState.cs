// AnimatorState: one node of a controller's graph. It plays a clip or a 1-D blend tree at a speed;
// it loops when its clip (or the tree's first clip) loops.
namespace SiegeTide.Engine.Animation;

public sealed class AnimatorState
{
    internal AnimatorState(string name, int index, AnimationClip? clip, BlendTree1D? tree)
    {
        Name = name;
        Index = index;
        Clip = clip;
        Tree = tree;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    public BlendTree1D? Tree { get; }

    /// <summary>Playback rate; 1 plays the clips at their own length.</summary>
    public float Speed { get; set; } = 1f;

    internal int Index { get; }

    internal bool Loops => Clip?.Loop ?? (Tree != null && Tree.Count > 0 && Tree.Clip(0).Loop);

    public override string ToString() => $"state '{Name}'";
}
