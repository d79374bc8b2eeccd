// PostGameColors: the colours of the post-game panel: the detail line's left-corner gradient for a win
// and for a loss, and the title's colour after a loss.
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Game.UI;

[Serializable]
public sealed class PostGameColors
{
    public Color SuccessSubHeaderTop = new(1f, 0.93f, 0.35f, 1f);
    public Color SuccessSubHeaderBottom = new(1f, 0.62f, 0.1f, 1f);
    public Color FailSubHeaderTop = new(1f, 0.75f, 0.7f, 1f);
    public Color FailSubHeaderBottom = new(0.9f, 0.25f, 0.2f, 1f);
    public Color FailHeader = new(1f, 0.32f, 0.25f, 1f);
}
