/*
 * Checks extension methods whose effect shows in the scene: stopping tweens, percentage text,
 * fading children, copying shared materials, measuring renderers and turning a body along a path.
 * A test builds its own small hierarchy, calls the extension and, where the result develops over
 * time, advances EngineLoop by hand before reading it. The loop is static state, so the
 * constructor and Dispose both reset it; xUnit creates a new instance per test, which puts a reset
 * on either side of every case.
 */
using System.Globalization;
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class ExtensionMethodsPresentationTests : IDisposable
{
    public ExtensionMethodsPresentationTests() => EngineLoop.Reset();

    public void Dispose() => EngineLoop.Reset();

    [Fact]
    public void Safe_kill_stops_only_a_running_tween()
    {
        var value = 0f;
        var running = Tweens.Float(0, 1, 1, v => value = v);
        running.SafeKill();
        Assert.False(running.IsActive);

        var paused = Tweens.Float(0, 1, 1, v => value = v);
        paused.Pause();
        // A paused tween still counts as active but not as running, so this call leaves it alone.
        // Code that needs a paused tween gone cannot rely on SafeKill.
        paused.SafeKill();
        Assert.True(paused.IsActive);
        // Passes by not throwing: a Tween handle that was never assigned is accepted.
        default(Tween).SafeKill();
    }

    [Fact]
    public void Percentage_text_shows_the_rounded_ratio_and_dies_with_the_text()
    {
        // Percent formatting varies by culture, for example in the space before the sign, so the
        // expected text holds only under a fixed one.
        using var _ = new CultureScope(CultureInfo.InvariantCulture);
        var text = new SceneObject("label").AddComponent<Text>();
        var tween = text.TweenPercentageText(0, 0.256f, 0.5f);
        // One second outlasts the half-second tween, so the final value is read: 0.256 is 25.6
        // percent, shown as 26%.
        EngineLoop.StepSeconds(1);
        Assert.Equal("26%", text.text);

        var other = new SceneObject("other").AddComponent<Text>();
        // The long duration matters: the tween must end because its label is destroyed, not
        // because it has run out.
        tween = other.TweenPercentageText(0, 1, 10);
        EngineLoop.StepFrames(2);
        EngineObject.Destroy(other.sceneObject);
        EngineLoop.StepFrames(2);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Children_fade_back_to_their_own_alpha()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.transform).AddComponent<Image>();
        // Nested under a rather than root, so the fade has to reach deeper descendants as well as
        // direct children.
        var b = new SceneObject("b", a.transform).AddComponent<Image>();
        a.color = new Color(1, 0, 0, 0.8f);
        b.color = new Color(0, 1, 0, 0.4f);
        var completed = 0;
        root.transform.DOMakeAllChildrenAppear(0.5f, Ease.Linear, () => completed++);
        // Alpha drops to zero during the call, before any step, so each image's own alpha has to
        // be read before it is overwritten.
        Assert.Equal(0f, a.color.a);
        Assert.Equal(0f, b.color.a);
        EngineLoop.StepSeconds(1);
        Assert.Equal(0.8f, a.color.a, 4);
        Assert.Equal(0.4f, b.color.a, 4);
        Assert.Equal(new Color(1, 0, 0, 0.8f).r, a.color.r);
        // The callback runs once per faded image, not once per call: two images give 2.
        Assert.Equal(2, completed);
    }

    [Fact]
    public void Shared_materials_are_resolved_and_copied_once_per_material()
    {
        var red = new Material("red");
        var blue = new Material("blue");
        var root = SceneObject.CreatePrimitive(PrimitiveType.Cube, "root");
        var child1 = SceneObject.CreatePrimitive(PrimitiveType.Cube, "c1");
        var child2 = SceneObject.CreatePrimitive(PrimitiveType.Cube, "c2");
        child1.transform.SetParent(root.transform);
        child2.transform.SetParent(root.transform);
        var outside = SceneObject.CreatePrimitive(PrimitiveType.Cube, "outside");
        root.GetComponent<MeshRenderer>()!.sharedMaterial = red;
        child1.GetComponent<MeshRenderer>()!.sharedMaterial = red;
        child2.GetComponent<MeshRenderer>()!.sharedMaterial = blue;
        outside.GetComponent<MeshRenderer>()!.sharedMaterial = red;

        // Groups the renderers at or under root by material: red is used by root and child1, blue
        // by child2. The outside cube also uses red but is not counted.
        var users = root.ResolveSharedMaterials();
        Assert.Equal(2, users[red].Count);
        Assert.Single(users[blue]);

        // Three renderers share two materials, so two copies are made, and root and child1 must
        // end up with the same copy. A copy per renderer would break that sharing. The outside
        // cube keeps the original instance, so changes to the copy do not reach it.
        var copies = root.InstantiateSharedMaterials();
        Assert.Equal(2, copies.Count);
        var rootMaterial = root.GetComponent<MeshRenderer>()!.sharedMaterial;
        Assert.NotSame(red, rootMaterial);
        Assert.Same(rootMaterial, child1.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Equal("red", rootMaterial!.name);
        Assert.Same(red, outside.GetComponent<MeshRenderer>()!.sharedMaterial);
    }

    [Fact]
    public void Axis_size_spans_the_renderers_under_the_transform()
    {
        var root = new SceneObject("root");
        var left = SceneObject.CreatePrimitive(PrimitiveType.Cube, "left");
        var right = SceneObject.CreatePrimitive(PrimitiveType.Cube, "right");
        left.transform.SetParent(root.transform);
        right.transform.SetParent(root.transform);
        left.transform.position = new Vector3(-2, 0, 0);
        right.transform.position = new Vector3(3, 1, 0);
        // Each cube reaches half a unit around its position. X runs from -2.5 to 3.5, giving 6; Y
        // from -0.5 to 1.5, giving 2; Z is one cube deep. With no renderer at all the size is 0.
        Assert.Equal(6f, root.transform.GetAxisSize(ExtensionMethods.Axis.X), 4);
        Assert.Equal(2f, root.transform.GetAxisSize(ExtensionMethods.Axis.Y), 4);
        Assert.Equal(1f, root.transform.GetAxisSize(ExtensionMethods.Axis.Z), 4);
        Assert.Equal(0f, new SceneObject("empty").transform.GetAxisSize(ExtensionMethods.Axis.X));
    }

    [Fact]
    public void Path_look_at_turns_along_the_next_segment()
    {
        // The last two points are equal on purpose: index 2 then has a next waypoint but no
        // direction, while index 3 has no next waypoint.
        Vector3[] path = [Vector3.Zero, new(0, 0, 5), new(5, 0, 5), new(5, 0, 5)];
        var van = new SceneObject("van").AddComponent<Rigidbody>();
        van.isKinematic = true;

        // The segment from index 1 to 2 points along +X, a yaw of 90 degrees. With zero duration
        // the heading is already in place without a step.
        van.DoPathLookAt(1, path, false, 0);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 90, 0), van.transform.rotation) < 0.01f);

        // Segment 0 points along +Z, the identity heading. With a duration the body still faces +X
        // right after the call and turns only as the loop steps.
        van.DoPathLookAt(0, path, true, 0.5f);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 90, 0), van.transform.rotation) < 0.01f);
        EngineLoop.StepSeconds(1);
        Assert.True(Quaternion.Angle(Quaternion.Identity, van.transform.rotation) < 0.01f);

        // No next waypoint, or one equal to the current: the body keeps its heading.
        van.DoPathLookAt(2, path, false, 0);
        van.DoPathLookAt(3, path, false, 0);
        Assert.True(Quaternion.Angle(Quaternion.Identity, van.transform.rotation) < 0.01f);
    }
}
