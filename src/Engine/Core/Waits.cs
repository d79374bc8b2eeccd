// Wait objects that a timed routine yields. Yielding null waits for the next frame.
// Wait objects hold no per-routine state, so a routine can keep one and yield it again and again.
namespace SiegeTide.Engine.Core;

/// <summary>Resumes at step 7 of the first frame whose game time has passed the wait (scaled: stops while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Like <see cref="WaitForSeconds"/> on real time, which runs on while the game is paused.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Resumes at step 11 of the frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes at step 7 of the first frame in which the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
