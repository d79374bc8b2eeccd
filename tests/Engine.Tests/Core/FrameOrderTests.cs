using System.Collections;
using System.Numerics;
using SiegeTide.Engine.Animation;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Tests.Support;

namespace SiegeTide.Engine.Tests.Core;

public sealed class FrameOrderTests : EngineTest
{
    private static readonly List<string> _trace = [];

    private sealed class TraceInput : IInputSource
    {
        public void Feed(InputFeed feed) => _trace.Add("input");
    }

    private sealed class TraceRenderer : IFrameRenderer
    {
        public void Draw() => _trace.Add("draw");
    }

    private sealed class TracePhysics : IPhysicsWorld
    {
        public void Step(float deltaTime) => _trace.Add("physics");
    }

    private sealed class Survivor : Component
    {
        public SceneObject? Doomed;

        protected internal override void OnStart() => StartRoutine(Run());

        protected internal override void OnUpdate()
        {
            _trace.Add("update");
            Doomed?.Destroy();
            Doomed = null;
        }

        protected internal override void OnLateUpdate() => _trace.Add("late");

        private IEnumerator Run()
        {
            // Passes over the rest of the first frame, so the marks below fall in the second one,
            // which is the frame the test compares.
            yield return null;
            _trace.Add("routine-next");
            // A delay of 0 doesn't call Delayed on the spot: it runs later in the same frame,
            // after the routines and before the late updates.
            Invoke(nameof(Delayed), 0f);
            // Resumes after drawing, which puts "routine-end" last in the trace.
            yield return WaitForEndOfFrame.Instance;
            _trace.Add("routine-end");
        }

        private void Delayed() => _trace.Add("invoke");
    }

    private sealed class AnimationTracer : Component
    {
        public void Animated() => _trace.Add("animation");
    }

    // A clip one frame long with an event half-way: it fires once in every frame's animation step.
    private static void AddAnimator(SceneObject obj)
    {
        var controller = new AnimatorController("trace");
        controller.AddState("Tick", new AnimationClip("tick", 1f / 60f).AddEulerKey("", 0f, Vector3.Zero).AddEvent(0.5f, nameof(AnimationTracer.Animated)));
        // The clip's event holds only a method name, so the component with that method goes on the
        // same object as the Animator.
        obj.AddComponent<AnimationTracer>();
        obj.AddComponent<Animator>().Controller = controller;
    }

    private sealed class Newcomer : Component
    {
        protected internal override void OnStart() => _trace.Add("start");

        protected internal override void OnDestroy() => _trace.Add("destroy");
    }

    [Fact]
    public void One_frame_runs_its_steps_in_the_documented_order()
    {
        _trace.Clear();
        SceneManager.SetBuildList(["A", "B"]);
        // Only "B" brings physics and a newcomer; "A" stays empty, so the first frame has no
        // physics to trace.
        SceneManager.SetBuilders(name => name == "B"
            ? scene =>
            {
                scene.Physics = new TracePhysics();
                new SceneObject("newcomer").AddComponent<Newcomer>();
            }
            : _ => { });
        SceneManager.LoadNow("A");
        var survivorObject = new SceneObject("survivor");
        // Without this mark the load of "B" would take the survivor away, and its update, routine
        // and late marks with it.
        survivorObject.MarkSurvivesLoads();
        var survivor = survivorObject.AddComponent<Survivor>();
        AddAnimator(survivorObject);
        Driver.Loop.InputSource = new TraceInput();
        Driver.Loop.Renderer = new TraceRenderer();
        // Subscribed after "A" has loaded, so only the load of "B" is traced.
        SceneManager.SceneLoaded += _ => _trace.Add("load");

        Step(); // the survivor starts and its routine waits for the next frame
        // Only asks for the load. The trace is cleared afterwards, so "load" in the result proves
        // that the scene changed inside the next frame.
        SceneManager.LoadScene("B");
        _trace.Clear();
        Step(); // "B" loads at step 3; the newcomer dies at step 12 of this same frame
        survivor.Doomed = null;

        Assert.Equal(
            ["input", "load", "start", "physics", "update", "animation", "routine-next", "invoke", "late", "draw", "routine-end"],
            _trace);

        // Destroyed between two frames, the newcomer still lasts until the end of the next one,
        // where "destroy" follows "draw". The load, start and routine marks happen once and are
        // gone by then.
        SceneManager.FindComponent<Newcomer>()!.SceneObject.Destroy();
        _trace.Clear();
        Step();
        Assert.Equal(["input", "physics", "update", "animation", "late", "draw", "destroy"], _trace);
    }

    [Fact]
    public void Physics_takes_fixed_steps_of_game_time_and_none_while_paused()
    {
        var world = new CountingPhysics();
        SceneManager.ActiveScene.Physics = world;
        // A frame of 1/30 s holds two steps of 1/60 s, so three frames make 6.
        Driver.FrameDelta = 1f / 30f;
        Step(3);
        Assert.Equal(6, world.Steps);
        Assert.All(world.Deltas, d => Assert.Equal(1f / 60f, d));

        Time.TimeScale = 0f;
        Step(10);
        Assert.Equal(6, world.Steps);

        // A hitch counts as at most 0.1 s of real time.
        Time.TimeScale = 1f;
        // The 5 s frame is cut to 0.1 s, which is 6 steps of 1/60 s: 6 + 6 = 12.
        Driver.FrameDelta = 5f;
        Step();
        Assert.Equal(12, world.Steps);
    }

    private sealed class CountingPhysics : IPhysicsWorld
    {
        public int Steps;
        public List<float> Deltas = [];

        public void Step(float deltaTime)
        {
            Steps++;
            Deltas.Add(deltaTime);
        }
    }
}
