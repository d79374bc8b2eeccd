// LoopType: what a tween does when one pass ends and another begins.
namespace SiegeTide.Engine.Tweening;

public enum LoopType : byte
{
    /// <summary>Each pass starts again from the start value.</summary>
    Restart,

    /// <summary>Every other pass runs back, mirroring the ease in time.</summary>
    Yoyo,

    /// <summary>Each pass starts where the last ended and adds the same change again.</summary>
    Incremental,
}
