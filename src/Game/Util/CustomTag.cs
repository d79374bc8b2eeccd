// CustomTag: free-form string tags on an object, beside the engine's single tag. In use: "Enemy" (what
// soldiers attack) and "MakesDust" (raises dust where it strikes the island). Matching is exact.
using SiegeTide.Engine.Core;

namespace SiegeTide.Game.Util;

public sealed class CustomTag : Component
{
    public const string Enemy = "Enemy";
    public const string MakesDust = "MakesDust";

    public List<string> tags = [];

    public int Count => tags.Count;

    public bool HasTag(string tag)
    {
        for (var i = 0; i < tags.Count; i++)
        {
            if (string.Equals(tags[i], tag, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    public IReadOnlyList<string> GetTags() => tags;

    public void Rename(int index, string tagName) => tags[index] = tagName;

    public string GetAtIndex(int index) => tags[index];

    /// <summary>True when the object carries a CustomTag holding <paramref name="tag"/>.</summary>
    public static bool ObjectHasTag(SceneObject obj, string tag) => obj.GetComponent<CustomTag>() is { } c && c.HasTag(tag);
}
