// AssetException: a designer asset that cannot be used. The message names the file, the field and what
// was expected, so start-up can stop with that one line.
namespace SiegeTide.Engine.Assets;

public sealed class AssetException(string file, string field, string problem)
    : Exception(field.Length == 0 ? $"{file}: {problem}" : $"{file}: field \"{field}\" {problem}")
{
    public string File { get; } = file;

    public string Field { get; } = field;

    public string Problem { get; } = problem;
}
