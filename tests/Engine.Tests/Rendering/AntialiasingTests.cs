// Anti-aliasing choice: the stored setting wins, auto picks multisampling only on a GPU driver that can
// multisample, and a stored value that is not one of the four names falls back to auto with one warning.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Storage;
using SiegeTide.Engine.Tests.Support;

namespace SiegeTide.Engine.Tests.Rendering;

/// <summary>
/// The choice is checked in three stages: Choose gets the setting, renderer name and multisample
/// flag as arguments, ParseSetting gets raw text, and ReadSetting goes through StoredSettings and
/// Logs. Only the last stage depends on what the store and log hold when the test starts.
/// </summary>
public sealed class AntialiasingTests : EngineTest
{
    /// <summary>
    /// The software name carries "LLVM", and so does the AMD row below, which must still get
    /// multisampling. Matching on "LLVM" alone would therefore send a real GPU driver to the
    /// post-process pass.
    /// </summary>
    private const string Llvmpipe = "llvmpipe (LLVM 15.0.6, 256 bits)";
    private const string Nvidia = "NVIDIA GeForce RTX 3060/PCIe/SSE2";
    private const string Intel = "Mesa Intel(R) UHD Graphics 620 (KBL GT2)";

    /// <summary>
    /// Columns are the setting, the renderer name, whether the context can multisample, and the
    /// expected mode. The software rows pass true for multisampling, so their Fxaa result can come
    /// only from the name.
    /// </summary>
    public static TheoryData<AntialiasingMode, string?, bool, AntialiasingMode> Choices => new()
    {
        // auto: software GL and unknown renderers take the post-process pass
        { AntialiasingMode.Auto, Llvmpipe, true, AntialiasingMode.Fxaa },
        { AntialiasingMode.Auto, "softpipe", true, AntialiasingMode.Fxaa },
        { AntialiasingMode.Auto, "Google SwiftShader", true, AntialiasingMode.Fxaa },
        { AntialiasingMode.Auto, "SWIFTSHADER Device (Subzero)", true, AntialiasingMode.Fxaa },
        { AntialiasingMode.Auto, "GDI Generic", true, AntialiasingMode.Fxaa },
        { AntialiasingMode.Auto, "", true, AntialiasingMode.Fxaa },
        { AntialiasingMode.Auto, null, true, AntialiasingMode.Fxaa },
        // auto on a GPU driver: multisampling, unless the context cannot do it
        { AntialiasingMode.Auto, Nvidia, true, AntialiasingMode.Msaa },
        { AntialiasingMode.Auto, Intel, true, AntialiasingMode.Msaa },
        { AntialiasingMode.Auto, "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", true, AntialiasingMode.Msaa },
        { AntialiasingMode.Auto, Nvidia, false, AntialiasingMode.Fxaa },
        // an explicit setting holds on any renderer; msaa without multisampling degrades to the pass
        { AntialiasingMode.Msaa, Llvmpipe, true, AntialiasingMode.Msaa },
        { AntialiasingMode.Msaa, Nvidia, false, AntialiasingMode.Fxaa },
        { AntialiasingMode.Fxaa, Nvidia, true, AntialiasingMode.Fxaa },
        { AntialiasingMode.Off, Nvidia, true, AntialiasingMode.Off },
        { AntialiasingMode.Off, Llvmpipe, false, AntialiasingMode.Off },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_mode_follows_the_setting_and_the_renderer(AntialiasingMode setting, string? renderer, bool multisample, AntialiasingMode expected) =>
        Assert.Equal(expected, Antialiasing.Choose(setting, renderer, multisample));

    /// <summary>
    /// Case and surrounding spaces are ignored, so " MSAA " is valid. Null and empty text count as
    /// valid Auto, while "msaa8" also yields Auto but as invalid: the mode alone cannot tell "not
    /// set" from "not understood", hence the flag.
    /// </summary>
    [Theory]
    [InlineData("auto", AntialiasingMode.Auto, true)]
    [InlineData("fxaa", AntialiasingMode.Fxaa, true)]
    [InlineData(" MSAA ", AntialiasingMode.Msaa, true)]
    [InlineData("Off", AntialiasingMode.Off, true)]
    [InlineData("", AntialiasingMode.Auto, true)]
    [InlineData(null, AntialiasingMode.Auto, true)]
    [InlineData("msaa8", AntialiasingMode.Auto, false)]
    [InlineData("4x", AntialiasingMode.Auto, false)]
    [InlineData("none", AntialiasingMode.Auto, false)]
    public void Stored_values_parse_to_a_mode(string? value, AntialiasingMode expected, bool expectedValid)
    {
        Assert.Equal(expected, Antialiasing.ParseSetting(value, out var valid));
        Assert.Equal(expectedValid, valid);
    }

    [Theory]
    [InlineData(null, AntialiasingMode.Auto, 0)]
    [InlineData("msaa", AntialiasingMode.Msaa, 0)]
    [InlineData("off", AntialiasingMode.Off, 0)]
    [InlineData("smooth", AntialiasingMode.Auto, 1)]
    public void Reading_the_stored_setting_warns_once_about_an_unknown_value(string? stored, AntialiasingMode expected, int warnings)
    {
        // The null row writes nothing, so it covers a key that was never stored.
        if (stored != null)
            StoredSettings.SetString(Antialiasing.SettingKey, stored);
        Assert.Equal(expected, Antialiasing.ReadSetting());
        var seen = 0;
        // Every warning in the log is counted, not just those about this setting, so an unrelated
        // warning raised during the test would fail it too.
        foreach (var entry in Logs.Entries)
        {
            if (entry.Level == LogLevel.Warning)
            {
                seen++;
                // The warning must quote the rejected text, such as "smooth", so a reader of the
                // log can see which value was ignored.
                Assert.Contains(stored!, entry.Text);
            }
        }
        Assert.Equal(warnings, seen);
    }
}
