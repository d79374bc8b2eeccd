// DataHolder: the scene component that publishes the live tuning record process-wide. Every level scene
// holds one, referring to the same two shared records: the live one and its pristine defaults.
using SiegeTide.Engine.Core;

namespace SiegeTide.Game.Flow;

public sealed class DataHolder : Component
{
    public ScriptableGeneralData generalData = new();
    public ScriptableGeneralData defaultGeneralData = new();

    /// <summary>The live tuning record, set when a scene's holder is created.</summary>
    public static ScriptableGeneralData Data { get; private set; } = new();

    protected override void OnCreate() => Data = generalData;

    /// <summary>Puts the live record back to the defaults.</summary>
    public void ResetGeneralData() => generalData.CopyFrom(defaultGeneralData);

    internal static void ResetStatics() => Data = new ScriptableGeneralData();
}
