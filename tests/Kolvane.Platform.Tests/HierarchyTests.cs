/*
 * Pins down the rules of the scene tree: search order, active state, world positions, destruction,
 * draw order and the counter of visual changes. Tests build small trees by passing a parent to the
 * SceneObject constructor, then change them and read the result. The Marker component at the end
 * tags objects and counts the lifecycle callbacks it receives.
 */
using System.Numerics;
using Kolvane.Platform.Scene;

namespace Kolvane.Platform.Tests;

public class HierarchyTests
{
    /// <summary>
    /// Three objects share the name "x" and differ in their tags, so a result shows which one the
    /// search reached first. A breadth-first search would return the one tagged "x".
    /// </summary>
    private static SceneObject Tree()
    {
        // root
        //   a
        //     x      <- depth-first finds this "x" before b's
        //   b
        //     x
        //   x        <- a direct child, but after a's subtree
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        new SceneObject("x", a).AddComponent<Marker>().Tag = "a/x";
        var b = new SceneObject("b", root);
        new SceneObject("x", b).AddComponent<Marker>().Tag = "b/x";
        new SceneObject("x", root).AddComponent<Marker>().Tag = "x";
        return root;
    }

    [Fact]
    public void FindByName_visits_each_child_and_its_subtree_before_the_next_child()
    {
        var found = HierarchyUtil.FindByNameInHierarchy(Tree(), "x");
        Assert.Equal("a/x", found?.GetComponent<Marker>()?.Tag);
    }

    [Theory]
    [InlineData("root")] // the parent itself is not compared
    [InlineData("X")] // names compare exactly
    [InlineData("")]
    public void FindByName_answers_null_when_no_descendant_matches(string name) =>
        Assert.Null(HierarchyUtil.FindByNameInHierarchy(Tree(), name));

    [Fact]
    public void FindByName_of_no_parent_is_null() => Assert.Null(HierarchyUtil.FindByNameInHierarchy(null, "x"));

    [Fact]
    public void Active_in_hierarchy_follows_every_ancestor()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root);
        var leaf = new SceneObject("leaf", mid);
        mid.SetActive(false);
        // Hiding the parent leaves the child's own flag alone, which is why showing the parent
        // again is enough to bring the child back.
        Assert.True(leaf.ActiveSelf);
        Assert.False(leaf.ActiveInHierarchy);
        mid.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
    }

    [Fact]
    public void World_position_applies_parent_scale_and_offset_and_can_be_set_back()
    {
        var root = new SceneObject("root") { LocalPosition = new Vector2(10, 20), LocalScale = new Vector2(2, 3) };
        var child = new SceneObject("child", root) { LocalPosition = new Vector2(1, 1) };
        // Parent offset plus scale times local position: 10 + 2 * 1 = 12 and 20 + 3 * 1 = 23.
        Assert.Equal(new Vector2(12, 23), child.WorldPosition);
        child.WorldPosition = new Vector2(0, 0);
        // Setting the world position inverts that sum: (0 - 10) / 2 = -5 and (0 - 20) / 3 = -20/3.
        Assert.Equal(new Vector2(-5, -20f / 3f), child.LocalPosition);
    }

    [Fact]
    public void Destroy_removes_the_subtree_and_calls_each_component_once()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        var leaf = new SceneObject("leaf", a);
        var marker = leaf.AddComponent<Marker>();
        a.Destroy();
        // The second call must change nothing; the marker's counts below would reach 2 if the
        // callbacks ran again.
        a.Destroy();
        Assert.Empty(root.Children);
        Assert.True(leaf.IsDestroyed);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.Equal(1, marker.Destroyed);
        Assert.Equal(1, marker.Disabled);
    }

    [Fact]
    public void Hiding_and_showing_notifies_only_what_changes_and_a_sibling_destroyed_on_the_way_once()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        var b = new SceneObject("b", root);
        var hidden = new SceneObject("hidden", a);
        // Hidden before the marker is added, so the marker is not active in the hierarchy at any
        // point in this test.
        hidden.SetActive(false);
        var inner = new SceneObject("inner", hidden).AddComponent<Marker>();
        var bMarker = b.AddComponent<Marker>();
        // Since a comes before b, b is destroyed while the root is still passing the hide on to
        // its children. The walk has to cope with its list of children changing under it.
        a.AddComponent<Marker>().OnDisabled = b.Destroy; // a's screen takes b down with it

        root.SetActive(false);
        root.SetActive(true);

        Assert.Equal((0, 0), (inner.Enabled, inner.Disabled)); // inactive in itself: no news either way
        // Both the destruction and the hiding could disable b, but it must hear of it once.
        Assert.Equal((1, 1), (bMarker.Disabled, bMarker.Destroyed));
        // Zero also shows that adding a component to an active object does not call OnEnable by
        // itself here.
        Assert.Equal(0, bMarker.Enabled);
        Assert.Equal(new[] { a }, root.Children);

        b.SetParent(root); // a destroyed object does not come back
        Assert.Equal(new[] { a }, root.Children);
        Assert.Null(root.Find("b"));
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root);
        // Accepting this parent would close a loop, and walks up the ancestors or down the
        // children would not end.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(child));
    }

    [Fact]
    public void Draw_order_adds_up_along_the_ancestors()
    {
        var root = new SceneObject("root") { DrawOrder = 10 };
        var child = new SceneObject("child", root) { DrawOrder = 5 };
        Assert.Equal(15, child.EffectiveDrawOrder);
    }

    [Fact]
    public void Visual_changes_move_the_change_counter_and_equal_writes_do_not()
    {
        var obj = new SceneObject("o");
        var sprite = obj.AddComponent<SpriteRenderer>();
        // Read after the sprite is added, so only the colour write can account for the difference.
        var before = SceneChanges.Version;
        sprite.Color = Rgba.Black;
        Assert.NotEqual(before, SceneChanges.Version);
        var after = SceneChanges.Version;
        // Writing the same value again must leave the counter alone; otherwise an unchanged scene
        // would look changed to code that watches the version.
        sprite.Color = Rgba.Black;
        Assert.Equal(after, SceneChanges.Version);
    }

    /// <summary>
    /// Counts the callbacks; OnDisabled lets a test change the tree from inside one, and runs after
    /// the count has been raised.
    /// </summary>
    private sealed class Marker : Component
    {
        public string Tag { get; set; } = "";
        public int Destroyed { get; private set; }
        public int Disabled { get; private set; }
        public int Enabled { get; private set; }
        public Action? OnDisabled { get; set; }

        protected override void OnDestroy() => Destroyed++;

        protected override void OnEnable() => Enabled++;

        protected override void OnDisable()
        {
            Disabled++;
            OnDisabled?.Invoke();
        }
    }
}
