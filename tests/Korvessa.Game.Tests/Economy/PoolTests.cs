/*
 * Checks Pool, which lends out reusable objects, and ResourcesLoader, which keeps one loader per
 * resource type. The pool tests use local pools and a tiny Widget whose Id shows which object came
 * back. The loader tests touch static state, the resource root and the loaders registered by type,
 * so one restores the root afterwards and each uses a template type of its own.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public class PoolTests
{
    private sealed class Widget(int id)
    {
        public int Id { get; } = id;
    }

    [Fact]
    public void Finite_capacity_hands_out_its_objects_then_none()
    {
        var built = 0;
        // Both the start size and the capacity are 2, so nothing can be built beyond the first
        // pair. After that Grab returns null and TryGrab returns false until something is dropped.
        var pool = new Pool<Widget>(() => new Widget(built++), 2, "Arrows", 2);
        var a = pool.Grab();
        var b = pool.Grab();
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        Assert.Null(pool.Grab());
        Assert.False(pool.TryGrab(out _));

        pool.Drop(a);
        Assert.True(pool.TryGrab(out var again));
        Assert.Same(a, again);
        // Still 2: the dropped object was reused rather than replaced by a new one.
        Assert.Equal(2, built);
    }

    [Fact]
    public void Hands_out_the_last_dropped_first()
    {
        // Starting empty leaves only the three dropped widgets to hand out; a newly built one
        // would show up as Id 0. It also shows that the pool takes objects it did not build
        // itself.
        var pool = new Pool<Widget>(() => new Widget(0), 0, "p");
        Widget x = new(1), y = new(2), z = new(3);
        pool.Drop(x);
        pool.Drop(y);
        pool.Drop(z);
        Assert.Equal([3, 2, 1], new[] { pool.Grab()!, pool.Grab()!, pool.Grab()! }.Select(w => w.Id));
    }

    [Fact]
    public void Growing_past_the_start_size_warns_each_time()
    {
        using var cap = Log.Capture();
        // No capacity is given, so the pool may grow. The first grab uses the prebuilt object, the
        // next two each build one and warn. ObjectCount reaches 3 although none has been returned,
        // so it includes objects on loan.
        var pool = new Pool<Widget>(() => new Widget(0), 1, "Bullets");
        pool.Grab();
        pool.Grab();
        pool.Grab();
        Assert.Equal(["Pool Bullets overflowed", "Pool Bullets overflowed"], cap.At(LogLevel.Warning));
        Assert.Equal(3, pool.ObjectCount);
    }

    [Fact]
    public void Events_run_on_grab_and_drop_and_null_is_ignored()
    {
        var log = new List<string>();
        var pool = new Pool<Widget>(() => new Widget(7), w => log.Add("grab " + w.Id), w => log.Add("drop " + w.Id), 1, "p", 5);
        // Filling the pool already runs the drop handler on each new object, so the handler must
        // cope with one that was never grabbed.
        Assert.Equal(["drop 7"], log);
        var w = pool.Grab();
        pool.Drop(null);
        pool.Drop(w);
        Assert.Equal(["drop 7", "grab 7", "drop 7"], log);
        Assert.Single(pool.Stack);
    }

    [Fact]
    public void Single_resource_loader_holds_only_the_last_resource()
    {
        // The root is global, so it is restored in the finally block even when an assertion fails.
        var previous = Resources.Root;
        var dir = Directory.CreateTempSubdirectory("korvessa-loader").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Levels"));
            File.WriteAllText(Path.Combine(dir, "Levels", "A.json"), "{\"Name\":\"a\"}");
            File.WriteAllText(Path.Combine(dir, "Levels", "B.json"), "{\"Name\":\"b\"}");
            Resources.Root = dir;

            var loader = ResourcesLoader.GetSingleResourceLoader<LoaderTemplate>();
            Assert.Same(loader, ResourcesLoader.GetSingleResourceLoader(typeof(LoaderTemplate)));
            var first = loader.LoadResource("Levels/A");
            var second = loader.LoadResource("Levels/B");
            // Read after the second load: the loader lets go of the first resource, but a caller's
            // reference to it stays usable.
            Assert.Equal("a", first!.Name);
            Assert.Same(second, loader.Resource);
            Assert.Equal("b", loader.Resource!.Name);
            Assert.Null(loader.LoadResource("Levels/None"));
            // A failed load also clears the held resource, so the previous one does not linger as
            // if it were current.
            Assert.Null(loader.Resource);
        }
        finally
        {
            Resources.Root = previous;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Creating_a_second_loader_of_a_type_logs_an_error()
    {
        using var cap = Log.Capture();
        ResourcesLoader.CreateSingleResourceLoader(typeof(DuplicateTemplate));
        var loader = ResourcesLoader.GetSingleResourceLoader(typeof(DuplicateTemplate));
        // The second creation keeps the first loader and logs one error. Exactly one is expected,
        // so no other test may register DuplicateTemplate, or the first creation would log as
        // well.
        ResourcesLoader.CreateSingleResourceLoader(typeof(DuplicateTemplate));
        Assert.Same(loader, ResourcesLoader.GetSingleResourceLoader(typeof(DuplicateTemplate)));
        Assert.Equal([$"Trying to add multiple SingleResourceLoader of type {typeof(DuplicateTemplate)}"], cap.At(LogLevel.Error));
    }

    public sealed class LoaderTemplate
    {
        public string Name = "";
    }

    public sealed class DuplicateTemplate
    {
    }
}
