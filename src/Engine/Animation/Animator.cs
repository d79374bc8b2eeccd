// Animator: plays an animator controller's state graph on the joints of its object's hierarchy.
// API placeholder; the evaluation arrives with the animation layer.
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Animation;

public sealed class Animator : Component
{
    /// <summary>The parameter id of a name, the same for every animator of the process.</summary>
    public static int StringToHash(string name) => name.GetHashCode(StringComparison.Ordinal);

    public void SetFloat(int id, float value) => _ = (id, value);

    public void SetBool(int id, bool value) => _ = (id, value);

    public float GetFloat(int id) => id * 0f;

    public bool GetBool(int id) => id == int.MinValue;
}
