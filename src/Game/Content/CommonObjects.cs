// CommonObjects: objects every scene of the build holds, so that any scene can be the first to run.
using SiegeTide.Engine.Core;
using SiegeTide.Game.Audio;
using SiegeTide.Game.Flow;

namespace SiegeTide.Game.Content;

internal static class CommonObjects
{
    /// <summary>The level manager and the publisher-services starter; copies in later scenes remove themselves.</summary>
    public static void AddPersistentSingletons()
    {
        var manager = new SceneObject(nameof(LevelManager)).AddComponent<LevelManager>();
        manager.m_Inspector = DebugViewBuilder.Build(manager.Transform);
        new SceneObject(nameof(OrvaneManager)).AddComponent<OrvaneManager>();
        new SceneObject(nameof(AudioManager)).AddComponent<AudioManager>();
    }

    /// <summary>The tuning holder, referring to the shared live record and its defaults.</summary>
    public static DataHolder AddDataHolder()
    {
        var holder = new SceneObject(nameof(DataHolder)).AddComponent<DataHolder>();
        holder.generalData = GameData.Tuning;
        holder.defaultGeneralData = GameData.TuningDefaults;
        return holder;
    }
}
