using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Tests.Support;
using SiegeTide.Engine.UI;

namespace SiegeTide.Engine.Tests.UI;

public sealed class UiScaleTests : EngineTest
{
    [Fact]
    public void A_scaled_element_shrinks_about_its_pivot_and_carries_its_children_with_it()
    {
        Display.Width = 1080;
        Display.Height = 1920;
        var canvas = UiFactory.CreateCanvas("Canvas");
        var panel = UiFactory.CreateRect("Panel", canvas.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 200f), Vector2.Zero);
        var child = UiFactory.CreateRect("Child", panel.Transform).Place(new Vector2(1f, 1f), new Vector2(100f, 50f), new Vector2(-10f, -10f));
        Assert.Equal(new UiRect(630f, 1000f, 100f, 50f), child.Rect);

        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Equal(new UiRect(440f, 910f, 200f, 100f), panel.Rect);
        // The child keeps its place in the panel's corner, at half the size and half the offset.
        Assert.Equal(new UiRect(585f, 980f, 50f, 25f), child.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), child.LossyScale);

        child.Transform.LocalScale = Vector3.Zero; // a spent icon takes no room and catches nothing
        Assert.Equal(0f, child.Rect.Width);
    }
}
