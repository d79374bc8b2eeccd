/*
 * Reads the game assembly by reflection and fails if a private instance field lacks the m_ prefix.
 * One helper gathers the offenders. The first test expects none in the real game, and the second
 * runs the helper on a small sample, so an empty answer can be told from a check that sees
 * nothing.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using SiegeTide.Game.Content;

namespace SiegeTide.Game.Tests.Conventions;

public sealed class NamingTests
{
    // The build's naming rules cannot say "m_ followed by either case", so this checks that the game's
    // private instance fields carry the m_ prefix.
    private static List<string> FieldsWithoutPrefix(IEnumerable<Type> types)
    {
        var offenders = new List<string>();
        foreach (var type in types)
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false))
                continue;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The backing field of an auto-property is private too, but carries
                // CompilerGenerated and so passes; protected and internal fields fall out at
                // IsPrivate.
                if (f.IsPrivate && !f.IsDefined(typeof(CompilerGeneratedAttribute), false) && !f.Name.StartsWith("m_", StringComparison.Ordinal))
                    offenders.Add($"{type.Name}.{f.Name}");
            }
        }
        return offenders;
    }

    [Fact]
    public void Private_instance_fields_of_the_game_take_the_m_prefix()
    {
        Assert.Empty(FieldsWithoutPrefix(typeof(GameContent).Assembly.GetTypes()));
    }

    [Fact]
    public void The_check_tells_prefixed_fields_from_bare_ones()
    {
        // Two sample fields carry the prefix, the static is not asked for and AutoProperty's
        // backing field is skipped, which leaves only bare.
        Assert.Equal(["Sample.bare"], FieldsWithoutPrefix([typeof(Sample)]));
    }

#pragma warning disable CS0169, IDE0051, IDE1006 // the sample exists to be read by reflection
    private sealed class Sample
    {
        private int m_StartButton;
        private int m_prevState;
        private int bare;
        private static int instance;

        public int AutoProperty { get; set; }
    }
#pragma warning restore CS0169, IDE0051, IDE1006
}
