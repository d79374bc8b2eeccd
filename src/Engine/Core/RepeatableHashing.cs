// RepeatableHashing: makes System.HashCode give the same values in every process. .NET draws its seed
// at random when a process starts, and the physics library orders some of its per-step work by such
// hashes, so two runs with the same seed and input drifted apart in their contacts after a few seconds
// when they ran in different processes (within one process they always agreed). Recordings are replayed
// in another process, so the executable fixes the seed first thing, before anything hashes. Should a
// future runtime rename the field, runs still work; they are then repeatable within a process only, and
// the log says so once.
using System.Runtime.CompilerServices;

namespace SiegeTide.Engine.Core;

public static class RepeatableHashing
{
    private const uint FixedSeed = 0x5EED_7ADE;

    /// <summary>Fixes the hash seed; call at the very start of the process. False (with one warning) when the runtime does not allow it.</summary>
    public static bool Apply()
    {
        try
        {
            Seed(default) = FixedSeed;
            return true;
        }
        catch (Exception e) when (e is MissingFieldException or MissingMemberException or FieldAccessException)
        {
            Log.Warning($"The hash seed could not be fixed ({e.GetType().Name}): runs repeat within one process only, so a replay may drift from its recording.");
            return false;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    private static extern ref uint Seed(HashCode owner);
}
