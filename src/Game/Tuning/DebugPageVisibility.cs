// DebugPageVisibility: shows its target while the debug view is open on its page and hides it
// otherwise. The level scene's tuning panel and path editor sit under one each, so they come and go
// with the view and its page strip without the view knowing them.
using SiegeTide.Engine.Core;
using SiegeTide.Game.Flow;

namespace SiegeTide.Game.Tuning;

public sealed class DebugPageVisibility : Component
{
    private static int s_live;
    private static readonly int[] s_livePerPage = new int[3];

    private Action<bool>? m_onToggle;
    private Action<DebugPage>? m_onPage;

    public DebugPage Page;

    /// <summary>What is shown and hidden; it must not be this component's own object.</summary>
    public SceneObject? Target;

    /// <summary>Whether the target is shown now.</summary>
    public bool IsShown => Target != null && Target.ActiveSelf;

    /// <summary>True when some live scene object holds a page for <paramref name="page"/>.</summary>
    public static bool AnyFor(DebugPage page) => s_live > 0 && s_livePerPage[(int)page] > 0;

    protected override void OnEnable()
    {
        m_onToggle ??= _ => Apply();
        m_onPage ??= _ => Apply();
        LevelManager.DebugToggle += m_onToggle;
        DebugViewTabs.PageChanged += m_onPage;
        s_live++;
        s_livePerPage[(int)Page]++;
        Apply();
    }

    protected override void OnDisable()
    {
        LevelManager.DebugToggle -= m_onToggle;
        DebugViewTabs.PageChanged -= m_onPage;
        s_live--;
        s_livePerPage[(int)Page]--;
    }

    public void Apply()
    {
        var shown = LevelManager.Registered is { IsDebugShown: true } && DebugViewTabs.Current == Page;
        Target?.SetActive(shown);
    }

    internal static void ResetStatics()
    {
        s_live = 0;
        Array.Clear(s_livePerPage);
    }
}

/// <summary>Canvas order of the scene's own debug pages: over the debug view (100), under the HUD's tuning button (110).</summary>
public static class DebugPageSortOrder
{
    public const int ScenePages = 105;
}
