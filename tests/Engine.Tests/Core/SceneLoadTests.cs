/*
 * Checks how scenes are replaced, searched and listed. The constructor sets a build list of three
 * names and a function that gives a builder for a name, and the tests then load at once with
 * LoadNow or ask for a load that waits for the next Step. Marker writes creation and destruction
 * to one static list, which gives the order of events across scenes. The last test reads build
 * list files from disk and checks the message for each kind of bad content.
 */
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Tests.Support;

namespace SiegeTide.Engine.Tests.Core;

public sealed class SceneLoadTests : EngineTest
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// Static, so it is shared by markers of all scenes and outlives a test; the constructor
        /// clears it first.
        /// </summary>
        public static readonly List<string> Events = [];
        public string Label = "";

        protected internal override void OnCreate() => Events.Add(Label + ":create");

        protected internal override void OnDestroy() => Events.Add(Label + ":destroy");
    }

    /// <summary>
    /// The child is there so that the check on RootObjects can show that only the top object is
    /// listed.
    /// </summary>
    private static void BuildWith(Scene scene, string label)
    {
        var holder = new SceneObject(label);
        var marker = holder.AddComponent<Marker>();
        marker.Label = label; // set by the builder before any hook runs
        new SceneObject(label + "-child", holder.Transform);
    }

    public SceneLoadTests()
    {
        Marker.Events.Clear();
        SceneManager.SetBuildList(["00", "01", "02"]);
        // "02" is in the build list but has no builder, which makes it differ from "99", a name
        // not in the list at all.
        SceneManager.SetBuilders(name => name == "02" ? null : scene => BuildWith(scene, name));
    }

    [Fact]
    public void A_load_replaces_everything_but_the_survivors_at_the_start_of_the_next_frame()
    {
        SceneManager.LoadNow("00");
        var survivor = new SceneObject("manager");
        // Kept inactive until the label is set. On an active object OnCreate would run as the
        // component is added and write ":create" with no name.
        survivor.SetActive(false);
        survivor.AddComponent<Marker>().Label = "manager";
        survivor.MarkSurvivesLoads();
        survivor.SetActive(true);
        Assert.Equal(["00:create", "manager:create"], Marker.Events);

        SceneManager.LoadScene("01");
        Assert.Equal("00", SceneManager.ActiveScene.Name); // nothing happens until the next frame
        Step();

        Assert.Equal("01", SceneManager.ActiveScene.Name);
        // The old scene is destroyed before the new one wakes, and the manager has neither a
        // destroy nor a second create.
        Assert.Equal(["00:create", "manager:create", "00:destroy", "01:create"], Marker.Events);
        Assert.False(survivor.IsDestroyed);
        Assert.True(survivor.SurvivesLoads);
        // The survivor is not among the new scene's roots, yet the search below finds it, after
        // the scene's own marker.
        Assert.Equal(["01"], SceneManager.ActiveScene.RootObjects.Select(o => o.Name));
        var found = new List<Marker>();
        SceneManager.FindComponents(found);
        Assert.Equal(["01", "manager"], found.Select(m => m.Label));
        // A list kept for the next search holds only what that search found.
        SceneManager.FindComponents(found);
        Assert.Equal(["01", "manager"], found.Select(m => m.Label));
    }

    [Fact]
    public void Loading_an_unknown_or_unbuildable_scene_logs_an_error_and_keeps_the_current_one()
    {
        SceneManager.LoadNow("00");
        SceneManager.LoadScene("99");
        Assert.True(Logs.Contains(LogLevel.Error, "Scene '99' couldn't be loaded because it is not in the build list."));
        // A name outside the list is refused at the call, with no load left waiting. "02" passes
        // that check and fails only when the next frame tries to build it.
        Assert.Null(SceneManager.PendingLoad);

        SceneManager.LoadScene("02");
        Step();
        Assert.Equal("00", SceneManager.ActiveScene.Name);
        Assert.True(Logs.Contains(LogLevel.Error, "Scene '02' couldn't be loaded because nothing builds it."));
    }

    [Fact]
    public void Find_searches_inactive_objects_only_when_asked()
    {
        SceneManager.LoadNow("00");
        var hidden = new SceneObject("hidden");
        hidden.AddComponent<Hidden>();
        hidden.SetActive(false);
        Assert.Null(SceneManager.FindComponent<Hidden>());
        Assert.NotNull(SceneManager.FindComponent<Hidden>(includeInactive: true));
    }

    private sealed class Hidden : Component
    {
    }

    [Theory]
    [InlineData("{\"scenes\": [\"00\", \"01\"]}", null)]
    [InlineData("{\"scenes\": []}", "field \"scenes\" is empty")]
    [InlineData("{\"levels\": [\"00\"]}", "field \"scenes\" is missing")]
    [InlineData("{\"scenes\": [\"00\", 3]}", "field \"scenes[1]\" must be a non-empty scene name")]
    [InlineData("{\"scenes\": [\"00\", \"00\"]}", "repeats the scene \"00\"")]
    [InlineData("{\"scenes\": [\"00\"", "not valid JSON")]
    public void The_build_list_file_is_checked_with_a_message_naming_the_field(string json, string? error)
    {
        // A new name for each run, so cases running at the same time cannot write to one another's
        // file.
        var path = Path.Combine(Path.GetTempPath(), $"build-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        try
        {
            if (error == null)
            {
                Assert.Equal(["00", "01"], SceneManager.ReadBuildList(path));
                return;
            }
            var e = Assert.Throws<InvalidDataException>(() => SceneManager.ReadBuildList(path));
            Assert.Contains(error, e.Message, StringComparison.Ordinal);
            // The message opens with the path, so a reader of the log knows which file to mend.
            Assert.StartsWith(path, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            // Runs on the early return and after a failed check too, so no file is left behind.
            File.Delete(path);
        }
    }
}
