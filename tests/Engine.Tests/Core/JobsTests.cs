using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Tests.Core;

public sealed class JobsTests
{
    private sealed class Counting(int count) : IParallelWork
    {
        public readonly int[] Hits = new int[count];
        public int Threads => _threads.Count;
        private readonly HashSet<int> _threads = [];

        public void Run(int start, int end)
        {
            lock (_threads)
                _threads.Add(Environment.CurrentManagedThreadId);
            for (var i = start; i < end; i++)
                Interlocked.Increment(ref Hits[i]);
        }
    }

    [Theory]
    [InlineData(0, 8)]
    [InlineData(1, 8)]
    [InlineData(7, 8)]
    [InlineData(8, 8)]
    [InlineData(9, 8)]
    [InlineData(1000, 1)]
    [InlineData(1000, 64)]
    [InlineData(5, 0)]
    public void Every_item_runs_exactly_once(int count, int grain)
    {
        var work = new Counting(count);
        Jobs.For(count, work, grain);
        Assert.All(work.Hits, h => Assert.Equal(1, h));

        // Begun and ended apart, with the caller busy in between: the same, and all done once End returns.
        var begun = new Counting(count);
        Jobs.Begin(count, begun, grain);
        Thread.SpinWait(2000);
        Jobs.End();
        Assert.All(begun.Hits, h => Assert.Equal(1, h));
    }

    [Fact]
    public void A_begun_pass_lets_passes_run_meanwhile_rethrows_at_its_end_and_cannot_be_begun_twice()
    {
        var failing = new Failing();
        Jobs.Begin(100, failing, 10);
        // A pass while the begun one is open runs whole on this thread.
        var meanwhile = new Counting(64);
        Jobs.For(64, meanwhile, 4);
        Assert.All(meanwhile.Hits, h => Assert.Equal(1, h));
        Assert.Equal(1, meanwhile.Threads);
        Assert.Throws<InvalidOperationException>(() => Jobs.Begin(10, new Counting(10), 1));
        var e = Assert.Throws<InvalidOperationException>(Jobs.End);
        Assert.Equal("slice 0 failed", e.Message);
        Assert.Equal(90, failing.Done);
        Jobs.End(); // nothing begun: nothing to do

        // Held to the main thread, a begun pass waits for End and runs there.
        var held = new Counting(100);
        using (Jobs.MainThreadOnly())
        {
            Jobs.Begin(100, held, 10);
            Thread.Sleep(5);
            Assert.All(held.Hits, h => Assert.Equal(0, h));
            Jobs.End();
        }
        Assert.All(held.Hits, h => Assert.Equal(1, h));
        Assert.Equal(1, held.Threads);
    }

    [Fact]
    public void Passes_back_to_back_each_run_every_item_once()
    {
        // Workers that wake late must neither run a slice twice nor touch the next pass's items.
        var rand = new Random(7);
        for (var pass = 0; pass < 3000; pass++)
        {
            var count = rand.Next(1, 400);
            var work = new Counting(count);
            Jobs.For(count, work, rand.Next(1, 40));
            Assert.All(work.Hits, h => Assert.Equal(1, h));
        }
    }

    // Each thread has a home run of the slices and takes the others' leftovers: with more threads than slices,
    // runs that do not divide evenly, and passes back to back, every item still runs once per pass.
    [Theory]
    [InlineData(1, 3, 1)]
    [InlineData(3, 2, 1)]
    [InlineData(3, 10, 1)]
    [InlineData(5, 7, 2)]
    [InlineData(6, 1000, 16)]
    public void Home_runs_cover_every_slice_once_whatever_the_thread_count(int workers, int count, int grain)
    {
        var runner = new JobRunner(workers);
        for (var pass = 0; pass < 300; pass++)
        {
            var work = new Counting(count);
            runner.For(count, work, grain);
            Assert.All(work.Hits, h => Assert.Equal(1, h));
        }
    }

    private sealed class Failing : IParallelWork
    {
        public int Done;

        public void Run(int start, int end)
        {
            if (start == 0)
                throw new InvalidOperationException("slice 0 failed");
            Interlocked.Add(ref Done, end - start);
        }
    }

    [Fact]
    public void A_failing_slice_is_rethrown_after_the_others_finish_and_the_next_pass_runs()
    {
        var work = new Failing();
        var e = Assert.Throws<InvalidOperationException>(() => Jobs.For(100, work, 10));
        Assert.Equal("slice 0 failed", e.Message);
        Assert.Equal(90, work.Done);
        var next = new Counting(50);
        Jobs.For(50, next, 5);
        Assert.All(next.Hits, h => Assert.Equal(1, h));
    }

    private sealed class Nesting : IParallelWork
    {
        public readonly Counting Inner = new(10 * 20);

        public void Run(int start, int end)
        {
            for (var i = start; i < end; i++)
                Jobs.For(20, new Offset(Inner, i * 20), 2);
        }
    }

    private sealed class Offset(Counting target, int offset) : IParallelWork
    {
        public void Run(int start, int end) => target.Run(offset + start, offset + end);
    }

    [Fact]
    public void A_pass_inside_a_pass_runs_whole_on_its_callers_thread()
    {
        var work = new Nesting();
        Jobs.For(10, work, 1);
        Assert.All(work.Inner.Hits, h => Assert.Equal(1, h));
    }
}
