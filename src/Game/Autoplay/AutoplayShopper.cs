// AutoplayShopper: the bot's visit to the shop before a level starts. Like a player it looks at the
// buttons on screen and taps them through the primary pointer: each time the cheapest button that can
// be pressed (by the price written on it), until none can; then the bot goes on to start the level.
// Only buttons wholly inside the shop's visible area are pressed. Each tap is a press and, a frame
// later, its release; the next look waits a moment so the shop has taken the purchase in.
using System.Globalization;
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.UI;
using SiegeTide.Game.UI;

namespace SiegeTide.Game.Autoplay;

internal sealed class AutoplayShopper
{
    private const float PauseBetweenTaps = 0.4f;
    private const int MaxTapsPerLevel = 64;

    private Scene? m_scene;
    private bool m_pressed;
    private bool m_done;
    private float m_timer;
    private int m_taps;
    private Vector2 m_point;

    /// <summary>Purchases tapped so far in this process.</summary>
    public int Taps { get; private set; }

    /// <summary>One frame of shopping; false once there is nothing left to buy in this level.</summary>
    public bool Step(float dt)
    {
        if (m_scene != SceneManager.ActiveScene)
        {
            m_scene = SceneManager.ActiveScene;
            m_pressed = false;
            m_done = false;
            m_timer = PauseBetweenTaps;
            m_taps = 0;
        }
        if (m_done)
            return false;
        if (m_pressed)
        {
            InputState.Feed.PointerUp(m_point);
            m_pressed = false;
            m_timer = PauseBetweenTaps;
            return true;
        }
        m_timer -= dt;
        if (m_timer > 0f)
            return true;
        if (m_taps >= MaxTapsPerLevel || !TryPickCheapest(out m_point))
        {
            m_done = true;
            return false;
        }
        InputState.Feed.PointerDown(m_point);
        m_pressed = true;
        m_taps++;
        Taps++;
        return true;
    }

    private static bool TryPickCheapest(out Vector2 point)
    {
        point = default;
        if (SceneManager.FindComponent<ShopUI>() is not { Active: true } shop)
            return false;
        var best = long.MaxValue;
        var found = false;
        foreach (var button in shop.m_ShopButtons)
        {
            if (button.GetButton() is not { IsInteractable: true } control || control.TargetGraphic?.RectTransform is not { } rect)
                continue;
            if (!long.TryParse(button.m_Cost?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var price) || price >= best)
                continue;
            var r = rect.ScreenRect;
            if (!IsShown(rect, r))
                continue;
            best = price;
            point = r.Center;
            found = true;
        }
        return found;
    }

    /// <summary>The button lies wholly inside every mask above it and on the screen.</summary>
    private static bool IsShown(RectTransform rect, UiRect r)
    {
        if (r.X < 0f || r.Y < 0f || r.X + r.Width > Display.Width || r.Y + r.Height > Display.Height)
            return false;
        for (var t = rect.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectMask>() is not { Enabled: true } || t.SceneObject.GetComponent<RectTransform>() is not { } maskRect)
                continue;
            var m = maskRect.ScreenRect;
            if (r.X < m.X || r.Y < m.Y || r.X + r.Width > m.X + m.Width || r.Y + r.Height > m.Y + m.Height)
                return false;
        }
        return true;
    }
}
