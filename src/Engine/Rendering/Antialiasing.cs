// Antialiasing: which edge smoothing the window uses. Multisampling multiplies a software rasteriser's
// fill work, so it is only worth it on a GPU driver; software GL gets one cheap post-process pass that
// finds luma edges and blends across them. The stored setting "Antialiasing" (auto, fxaa, msaa, off)
// overrides the choice; it is read once at start-up.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Storage;

namespace SiegeTide.Engine.Rendering;

public enum AntialiasingMode
{
    /// <summary>Decide from the GL renderer: multisampling on a GPU driver, the post-process pass on software GL.</summary>
    Auto,

    /// <summary>A post-process pass over the scene's colour that blends along luma edges.</summary>
    Fxaa,

    /// <summary>4× multisampled scene, resolved before the interface is drawn.</summary>
    Msaa,

    Off,
}

public static class Antialiasing
{
    public const string SettingKey = "Antialiasing";

    // Renderer strings of GL implementations that rasterise on the CPU.
    private static readonly string[] _softwareRenderers =
    [
        "llvmpipe", "softpipe", "swiftshader", "swrast", "lavapipe", "microsoft basic render", "gdi generic", "apple software renderer",
    ];

    /// <summary>True when the GL renderer string names a software rasteriser.</summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer))
            return false;
        foreach (var name in _softwareRenderers)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    /// <summary>
    /// The mode a stored value asks for. A missing or blank value is auto; a value that is none of the
    /// four names is also auto, and <paramref name="valid"/> is false so the caller can say so.
    /// </summary>
    public static AntialiasingMode ParseSetting(string? value, out bool valid)
    {
        valid = true;
        switch (value?.Trim().ToLowerInvariant())
        {
            case null or "" or "auto":
                return AntialiasingMode.Auto;
            case "fxaa":
                return AntialiasingMode.Fxaa;
            case "msaa":
                return AntialiasingMode.Msaa;
            case "off":
                return AntialiasingMode.Off;
            default:
                valid = false;
                return AntialiasingMode.Auto;
        }
    }

    /// <summary>
    /// The mode to draw with: an explicit setting wins (multisampling only if the context can do it, the
    /// post-process pass otherwise); auto takes multisampling on a GPU driver that offers it and the
    /// post-process pass on software GL or when the renderer is unknown.
    /// </summary>
    public static AntialiasingMode Choose(AntialiasingMode setting, string? renderer, bool multisampleAvailable)
    {
        switch (setting)
        {
            case AntialiasingMode.Off:
            case AntialiasingMode.Fxaa:
                return setting;
            case AntialiasingMode.Msaa:
                return multisampleAvailable ? AntialiasingMode.Msaa : AntialiasingMode.Fxaa;
            default:
                var gpu = !string.IsNullOrWhiteSpace(renderer) && !IsSoftwareRenderer(renderer);
                return gpu && multisampleAvailable ? AntialiasingMode.Msaa : AntialiasingMode.Fxaa;
        }
    }

    /// <summary>Reads the stored setting; an unknown value falls back to auto with one warning.</summary>
    public static AntialiasingMode ReadSetting()
    {
        var stored = StoredSettings.GetString(SettingKey, "auto");
        var mode = ParseSetting(stored, out var valid);
        if (!valid)
            Log.Warning($"The stored setting {SettingKey} = \"{stored}\" is not one of auto, fxaa, msaa, off; using auto.");
        return mode;
    }
}
