// Time: the three clocks of a frame. Real delta is clamped to 0.1 s; game delta is real delta times the
// time scale. Game time and real time count from the start of the run. Written by the loop only.
namespace SiegeTide.Engine.Core;

/// <summary>Where the loop is in the current frame; routines use it to tell "this frame" from "the next".</summary>
public enum FramePhase
{
    Idle,
    Input,
    Start,
    Physics,
    Update,
    Animation,
    Routines,
    Tweens,
    LateUpdate,
    Draw,
    EndOfFrame,
    Destroy,
}

public static class Time
{
    /// <summary>The fixed physics step: 1/60 s of game time.</summary>
    public const float FixedDeltaTime = 1f / 60f;

    /// <summary>The longest real frame the game accepts; a longer hitch counts as this.</summary>
    public const float MaxDeltaTime = 0.1f;

    private static float _timeScale = 1f;

    /// <summary>Game seconds this frame (real delta × time scale).</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real seconds this frame, clamped to <see cref="MaxDeltaTime"/>.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the run began.</summary>
    public static float GameTime => (float)GameTimeExact;

    /// <summary>Real seconds since the run began (sum of clamped real deltas).</summary>
    public static float RealTime => (float)RealTimeExact;

    internal static double GameTimeExact { get; private set; }

    internal static double RealTimeExact { get; private set; }

    /// <summary>Frames begun since the run began; the first frame is 1.</summary>
    public static long FrameCount { get; private set; }

    public static FramePhase Phase { get; internal set; }

    /// <summary>The multiplier from real to game time; 0 stops game time. Negative and non-finite values are refused.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warning($"Time scale {value} refused: it must be a finite number of at least 0.");
                return;
            }
            _timeScale = value;
        }
    }

    internal static void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
            realDelta = 0f;
        UnscaledDeltaTime = MathF.Min(realDelta, MaxDeltaTime);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        RealTimeExact += UnscaledDeltaTime;
        GameTimeExact += DeltaTime;
        FrameCount++;
    }

    internal static void Reset()
    {
        _timeScale = 1f;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        GameTimeExact = 0;
        RealTimeExact = 0;
        FrameCount = 0;
        Phase = FramePhase.Idle;
    }
}
