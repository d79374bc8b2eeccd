/*
 * Guards against static state leaking from one run into the next. The scan runs the game's resets,
 * then walks the static fields of the engine and game assemblies and collects those that can be
 * reassigned, whose type has no reset and that are not excused in _exceptions. The other test
 * looks up the excused names, so a renamed or deleted field cannot leave a dead entry behind.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using SiegeTide.Engine.Core;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Tests.Conventions;

public sealed class StaticResetTests
{
    // Statics that are state-free in practice, each with the reason it needs no reset.
    private static readonly Dictionary<string, string> _exceptions = new()
    {
        ["SiegeTide.Engine.UI.UiRaycaster._scratch"] = "a scratch list, made once and cleared before each use",
        ["SiegeTide.Engine.Core.Activation._listPool"] = "a pool of empty lists for walking hierarchies; every list goes back cleared",
        ["SiegeTide.Engine.Rendering.RenderRegistry.<StaticVersion>k__BackingField"] = "a change counter: the renderer only asks whether it moved since it last looked",
        ["SiegeTide.Engine.Physics.Layers.<Version>k__BackingField"] = "a change counter: each world only asks whether the layer matrix changed since it last looked",
        ["SiegeTide.Engine.Core.CodeWarmup._thread"] = "the process's one warm-up thread, started once at launch: a fresh scene or run must not start another",
    };

    [Fact]
    public void The_exceptions_are_statics_that_exist()
    {
        foreach (var name in _exceptions.Keys)
        {
            // The last dot parts type from field: "SiegeTide.Engine.Core.Activation._listPool"
            // gives the type "SiegeTide.Engine.Core.Activation" and the field "_listPool".
            var cut = name.LastIndexOf('.');
            var type = typeof(StaticState).Assembly.GetType(name[..cut]) ?? typeof(GameStatics).Assembly.GetType(name[..cut]);
            Assert.NotNull(type?.GetField(name[(cut + 1)..], BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic));
        }
    }

    [Fact]
    public void Every_mutable_static_of_the_engine_and_the_game_belongs_to_a_type_whose_reset_runs()
    {
        GameStatics.ResetAll();
        var missing = new List<string>();
        foreach (var assembly in new[] { typeof(StaticState).Assembly, typeof(GameStatics).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.Contains('<') || type.ContainsGenericParameters)
                    continue;
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Const and readonly fields are passed over, whatever they refer to. The
                    // backing field of a static auto-property starts with "<" and a name, not
                    // "<>", so it is judged, which is why two such fields are listed in
                    // _exceptions.
                    if (field.IsInitOnly || field.IsLiteral || field.Name.StartsWith("<>", StringComparison.Ordinal))
                        continue;
                    var name = $"{type.FullName}.{field.Name}";
                    if (!StaticState.IsReset(type) && !_exceptions.ContainsKey(name))
                        missing.Add(name);
                }
            }
        }
        Assert.True(missing.Count == 0, "no reset runs for: " + string.Join(", ", missing));
    }
}
