// CommonObjects: objects every scene of the build holds, so that any scene can be the first to run.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Diagnostics;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.UI;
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
        AddProfilerOverlay(manager.Transform);
        new SceneObject(nameof(OrvaneManager)).AddComponent<OrvaneManager>();
        new SceneObject(nameof(AudioManager)).AddComponent<AudioManager>();
    }

    // The frame profiler's table (F3), over everything at the upper left, small and unobtrusive.
    private static void AddProfilerOverlay(Transform owner)
    {
        var canvasObj = new SceneObject("ProfilerCanvas", owner) { Layer = UiFactory.UiLayer };
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>().SortOrder = 120;
        var label = UiFactory.CreateLabel("Profiler", canvasObj.Transform, "", 30f, Color.White);
        label.RectTransform!.Place(new Vector2(0f, 1f), new Vector2(520f, 1000f), new Vector2(24f, -300f), new Vector2(0f, 1f));
        label.Alignment = TextAnchor.UpperLeft;
        label.Wrap = false;
        label.OutlineColor = new Color(0f, 0f, 0f, 0.85f);
        label.OutlineWidth = 4f;
        label.RaycastTarget = false;
        label.SceneObject.SetActive(false);
        canvasObj.AddComponent<ProfilerOverlay>().Display = label;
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
