// AnimatorParameter: a named float or bool of a controller with its default. Ids come from
// Animator.StringToHash of the name, so code sets them without string lookups.
namespace SiegeTide.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Bool,
}

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue)
{
    public int Id { get; } = Animator.StringToHash(Name);
}
