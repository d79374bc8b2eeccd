// DebugViewTabs: the page strip at the top of the designers' debug view. The view has three pages: the
// tuning panel of the running level, the runtime inspector, and the path editor. The inspector is part
// of the view itself; the other two belong to the level scene and show themselves through a
// DebugPageVisibility while the view is shown on their page. The view's dim backdrop is hidden on the
// path page, so the designer sees the island while shaping its paths. The chosen page outlives scene
// loads, like the view.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.UI;

namespace SiegeTide.Game.Tuning;

public enum DebugPage
{
    Tuning,
    Inspector,
    Paths,
}

public sealed class DebugViewTabs : Component
{
    internal static readonly string[] PageTitles = ["Tuning", "Inspector", "Paths"];

    /// <summary>The page shown while the debug view is open.</summary>
    public static DebugPage Current { get; private set; } = DebugPage.Tuning;

    /// <summary>Raised when another page is chosen.</summary>
    public static event Action<DebugPage> PageChanged = delegate { };

    /// <summary>The view's dim backdrop, hidden on the path page.</summary>
    internal Graphic? Backdrop;

    /// <summary>The inspector's panel, shown on the inspector page only.</summary>
    internal SceneObject? InspectorPage;

    /// <summary>The note shown on the tuning and path pages when the scene has no page of its own (the menu).</summary>
    internal Label? NoPageNote;

    /// <summary>The tab buttons, in page order.</summary>
    internal Button[] Tabs = [];

    internal Action<Button, bool>? PaintTab;

    protected override void OnEnable() => Apply();

    protected override void OnUpdate()
    {
        // The note needs a look at the scene; once a second is plenty for a hint.
        if (NoPageNote != null && Time.FrameCount % 30 == 0)
            ShowNote();
    }

    public void Show(DebugPage page)
    {
        if (page == Current)
            return;
        Current = page;
        Apply();
        PageChanged(page);
    }

    internal void Apply()
    {
        if (Backdrop != null)
            Backdrop.Enabled = Current != DebugPage.Paths;
        InspectorPage?.SetActive(Current == DebugPage.Inspector);
        for (var i = 0; i < Tabs.Length; i++)
            PaintTab?.Invoke(Tabs[i], i == (int)Current);
        ShowNote();
    }

    private void ShowNote()
    {
        if (NoPageNote == null)
            return;
        var scenePage = Current switch
        {
            DebugPage.Tuning => DebugPageVisibility.AnyFor(DebugPage.Tuning),
            DebugPage.Paths => DebugPageVisibility.AnyFor(DebugPage.Paths),
            _ => true,
        };
        NoPageNote.SceneObject.SetActive(!scenePage);
    }

    internal static void ResetStatics()
    {
        Current = DebugPage.Tuning;
        PageChanged = delegate { };
    }
}
