/*
 * Drives blueprints from JSON text to live entity trees: loading, instantiating, cloning, nesting,
 * checking and failing. The constructor registers this assembly's types and writes a shared panel
 * blueprint with its text asset; tests that need other trees add their own through Write before
 * loading them. Results are read from the entities, from host.Errors and from the static
 * Holder.Calls, which gathers lifecycle entries such as "Panel.Awake" together with event entries
 * such as "close" and "pick".
 */
using System.Numerics;
using Engine.Blueprints;
using Engine.Core;
using Engine.Mathematics;
using Engine.Resources;
using TestSupport;

namespace Engine.Tests.Blueprints;

public sealed class BlueprintTests : IDisposable
{
    /// <summary>
    /// References are paths from the blueprint's root: an empty path is the root itself,
    /// "Header/Title" goes down by name, and "Item[1]" takes the second of two children that share
    /// a name, since the index counts from 0. Fields left out, such as Spacing.Right and
    /// Style.Font, are there to show that defaults survive. The second Item is inactive and its
    /// Label disabled, which the waking tests depend on.
    /// </summary>
    private const string PanelJson = """
    {
      "name": "Panel", "layer": 5, "tag": "Window",
      "transform": { "type": "PanelTransform", "localPosition": [1, 2, 3], "localRotation": [0, 90, 0], "localScale": [2, 2, 2],
                     "fields": { "SizeDelta": [100, 50] } },
      "components": [ { "type": "Holder", "fields": {
        "Count": 7, "Speed": 1.5, "Flag": true, "Title": "Hello", "Mood": "Busy",
        "Offset": { "x": 1, "y": 2, "z": 3 }, "Turn": [0, 0, 0, 1], "Tint": "#FF000080", "Area": [0, 0, 10, 20],
        "Numbers": [1, 2, 3], "Spacing": { "Left": 4 }, "Style": { "Size": 20, "Accent": { "ref": "Header/Title" } },
        "Header": { "ref": "Header" }, "TitleTransform": { "ref": "Header/Title" }, "TitleLabel": { "ref": "Header/Title" },
        "Labels": [ { "ref": "Header/Title" }, { "ref": "Item[1]", "component": "Label" } ],
        "LabelArray": [ { "ref": "Item" } ],
        "Notes": { "asset": "Texts/Notes" },
        "hidden": 9, "Nick": "nick", "Titled": { "ref": "Header/Title" },
        "OnOpen": [ { "target": { "ref": "" , "component": "Holder" }, "method": "Close" } ],
        "OnPick": [ { "target": { "ref": "" , "component": "Holder" }, "method": "Pick", "kind": "Dynamic" } ],
        "OnClick": { "calls": [ { "target": { "ref": "", "component": "Holder" }, "method": "Close" },
                                { "target": { "ref": "" , "component": "Holder" }, "method": "Pick", "kind": "Int", "value": 4 } ] }
      } } ],
      "children": [
        { "name": "Header", "children": [ { "name": "Title", "components": [ { "type": "Label", "fields": { "Text": "T" } } ] } ] },
        { "name": "Item", "components": [ { "type": "Label", "fields": { "Text": "first" } } ] },
        { "name": "Item", "active": false, "components": [ { "type": "Label", "enabled": false, "fields": { "Text": "second" } } ] }
      ]
    }
    """;

    private readonly TestHost host = new(content: TestContent.Own);

    public BlueprintTests()
    {
        // Blueprints name components by bare type name, and such names resolve only through the
        // registry, so this must come before a blueprint is built.
        TypeRegistry.RegisterAssembly(typeof(BlueprintTests).Assembly);
        Write("UI/Panel.blueprint", PanelJson);
        // The blueprint refers to this asset as "Texts/Notes", without the extension.
        Write("Texts/Notes.txt", "notes");
        // The list is static and outlives a test instance, so entries of an earlier test would
        // otherwise spoil the comparisons.
        Holder.Calls.Clear();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Two_instances_of_a_blueprint_are_independent_trees_whose_references_point_into_their_own_tree()
    {
        // The letter case differs from the path written in the constructor; the lookup must ignore
        // it.
        var bp = ResourceStore.Load<Blueprint>("ui/PANEL.blueprint");
        Assert.NotNull(bp);
        var a = bp.Instantiate()!;
        var b = bp.Instantiate()!;
        Assert.Empty(host.Errors);

        // Each check compares against objects found under the same root, so a reference leading
        // into the other instance, or into a shared template, would fail.
        foreach (var root in new[] { a, b })
        {
            var h = root.GetComponent<Holder>()!;
            var title = root.Transform.Find("Header/Title")!;
            Assert.Same(root.Transform.Find("Header")!.Entity, h.Header);
            Assert.Same(title, h.TitleTransform);
            Assert.Same(title.Entity.GetComponent<Label>(), h.TitleLabel);
            Assert.Same(h.TitleLabel, h.Style.Accent);
            // "second" proves that "Item[1]" chose the later of the two equally named children.
            Assert.Equal(["T", "second"], h.Labels.Select(l => l.Text));
            Assert.All(h.Labels.Concat(h.LabelArray), l => Assert.Same(root.Transform, l.Transform.Root));
            Assert.Same(h, h.OnClick.GetPersistentTarget(0));
        }
        // Values held by reference must be built anew for each instance, or a change in one tree
        // would show in the other.
        Assert.NotSame(a.GetComponent<Holder>()!.Numbers, b.GetComponent<Holder>()!.Numbers);
        Assert.NotSame(a.GetComponent<Holder>()!.Style, b.GetComponent<Holder>()!.Style);

        var ha = a.GetComponent<Holder>()!;
        ha.OnClick.Invoke();
        // Lifecycle entries contain a dot and event entries do not, so the filter leaves just the
        // calls made by Invoke. The 4 comes from the stored value of the "Int" call.
        Assert.Equal(["close " + ha.InstanceId, $"pick 4 {ha.InstanceId}"], Holder.Calls.Where(c => !c.Contains('.')));
    }

    [Fact]
    public void Every_field_kind_is_read_and_the_transform_kind_comes_from_the_file()
    {
        var root = ResourceStore.Load<Blueprint>("UI/Panel.blueprint")!.Instantiate()!;
        var h = root.GetComponent<Holder>()!;
        Assert.Equal((7, 1.5f, true, "Hello", Mood.Busy), (h.Count, h.Speed, h.Flag, h.Title, h.Mood));
        Assert.Equal(new Vector3(1, 2, 3), h.Offset);
        // The last two hex digits are alpha: 0x80 is 128, hence 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), h.Tint);
        Assert.Equal(new Rect(0, 0, 10, 20), h.Area);
        Assert.Equal([1, 2, 3], h.Numbers);
        // The file gives only Left and Size here; Right stays 0 and Font keeps the "Default" of
        // its initializer.
        Assert.Equal((4f, 0f), (h.Spacing.Left, h.Spacing.Right));
        Assert.Equal(("Default", 20), (h.Style.Font, h.Style.Size));
        Assert.Equal("notes", h.Notes?.Text);
        Assert.Equal((9, "nick"), (h.Hidden, h.Nick));
        Assert.Same(h.TitleLabel, h.Titled);
        h.OnOpen.Invoke();
        // A "Dynamic" call passes on the argument of Invoke, so 8 reaches Pick, unlike the "Int"
        // call with its stored 4.
        h.OnPick.Invoke(8);
        Assert.Equal([$"close {h.InstanceId}", $"pick 8 {h.InstanceId}"], Holder.Calls.Where(c => !c.Contains('.')));

        var t = Assert.IsType<PanelTransform>(root.Transform);
        Assert.Equal(new Vector2(100, 50), t.SizeDelta);
        Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition);
        // Compared to three decimals, because the angle is recovered from a rotation and may carry
        // rounding error.
        Assert.Equal(90f, t.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);
        Assert.Equal((5, "Window"), (root.Layer, root.Tag));
        // Child 2 is the second Item; finding it by name alone would be ambiguous.
        var second = root.Transform.GetChild(2).Entity;
        Assert.False(second.ActiveSelf);
        Assert.False(second.GetComponent<Label>()!.Enabled);
    }

    [Fact]
    public void Fields_are_set_before_any_awake_and_the_tree_wakes_only_where_it_is_active()
    {
        var root = ResourceStore.Load<Blueprint>("UI/Panel.blueprint")!.Instantiate()!;
        // Awake saw both the count and the text of a label on a descendant, so the whole tree's
        // fields and references were set before the first Awake.
        Assert.Equal("7:T", root.GetComponent<Holder>()!.SeenInAwake);
        // The order is parent before child and then sibling order. Header has no component to
        // record anything, and the inactive second Item is absent.
        Assert.Equal(["Panel.Awake", "Title.Awake", "Item.Awake"], Holder.Calls);
        host.RunFrame();
        Assert.Contains("Panel.Start", Holder.Calls);

        Holder.Calls.Clear();
        root.Transform.GetChild(2).Entity.SetActive(true);
        // Activation wakes the Label even though the file disables it: a disabled component still
        // gets its Awake.
        Assert.Equal(["Item.Awake"], Holder.Calls);
    }

    [Fact]
    public void Instantiating_under_a_parent_keeps_local_values_and_a_pose_sets_world_values()
    {
        var bp = ResourceStore.Load<Blueprint>("UI/Panel.blueprint")!;
        var parent = new Entity("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var under = bp.Instantiate(parent.Transform)!;
        Assert.Same(parent.Transform, under.Transform.Parent);
        // The parent stands at x = 10, yet the local position is still the file's (1, 2, 3); the
        // world position is what shifts.
        Assert.Equal(new Vector3(1, 2, 3), under.Transform.LocalPosition);

        // The pose replaces the file's own position, and without a parent the new tree becomes a
        // root of the active scene.
        var placed = bp.Instantiate(new Vector3(5, 5, 5), Quaternion.Identity)!;
        Assert.Null(placed.Transform.Parent);
        Assert.Equal(new Vector3(5, 5, 5), placed.Transform.Position);
        Assert.Contains(placed, host.Host.Scenes.ActiveScene.RootEntities);

        // Under an inactive parent the tree is built complete but asleep; Awake waits until the
        // parent is activated.
        var hidden = new Entity("hidden");
        hidden.SetActive(false);
        var asleep = bp.Instantiate(hidden.Transform)!;
        Assert.Null(asleep.GetComponent<Holder>()!.SeenInAwake);
        hidden.SetActive(true);
        Assert.Equal("7:T", asleep.GetComponent<Holder>()!.SeenInAwake);
    }

    [Fact]
    public void Cloning_a_live_entity_remaps_references_inside_and_keeps_those_outside()
    {
        // Lies outside the tree to be cloned, so the clone must keep pointing at this very object.
        var outside = new Entity("outside").AddComponent<Holder>();
        var original = ResourceStore.Load<Blueprint>("UI/Panel.blueprint")!.Instantiate()!;
        var h = original.GetComponent<Holder>()!;
        h.Outside = outside;
        h.Count = 42;
        // A listener added in code is not stored data. The clone must lack it, which the listener
        // count of 0 and the absent "run-time" entry confirm.
        h.OnClick.AddListener(() => Holder.Calls.Add("run-time"));
        h.Cache["seen"] = 1;

        // Cloning is asked for through a component, yet it copies the whole entity tree and
        // returns the matching component of the copy.
        var clone = Instantiator.Instantiate(h);
        Assert.NotSame(h, clone);
        Assert.Equal(42, clone.Count);
        Assert.Same(outside, clone.Outside);
        // References inside the tree are remapped, including the one nested in Style; they must
        // lead to the clone's own children.
        Assert.Same(clone.Entity.Transform.Find("Header/Title"), clone.TitleTransform);
        Assert.Same(clone.TitleLabel, clone.Style.Accent);
        Assert.NotSame(h.Style, clone.Style);
        Assert.All(clone.Labels, l => Assert.Same(clone.Transform, l.Transform.Root));
        Assert.IsType<PanelTransform>(clone.Transform);
        Assert.Equal(new Vector2(100, 50), ((PanelTransform)clone.Transform).SizeDelta);
        Assert.False(clone.Transform.GetChild(2).Entity.ActiveSelf);

        // Drops the entries written while the original and the clone woke, so the list can be
        // compared whole, without a filter.
        Holder.Calls.Clear();
        clone.OnClick.Invoke();
        // The clone's id in both entries shows that the targets of stored calls were remapped as
        // well.
        Assert.Equal(["close " + clone.InstanceId, $"pick 4 {clone.InstanceId}"], Holder.Calls);
        Assert.Equal(0, clone.OnClick.ListenerCount);
        Assert.Empty(clone.Cache); // not a stored value: the clone keeps its own
        Assert.Same(h.Notes, clone.Notes); // assets are shared
        Assert.Same(clone.TitleLabel, clone.Titled);
        Holder.Calls.Clear();
        clone.OnOpen.Invoke();
        clone.OnPick.Invoke(1);
        Assert.Equal(["close " + clone.InstanceId, $"pick 1 {clone.InstanceId}"], Holder.Calls);
        // OnOpen is a readonly field, so this guards against the clone's calls being added to the
        // original's event.
        Assert.Single(h.OnOpen.PersistentCalls);
    }

    [Fact]
    public void A_nested_blueprint_is_built_with_its_own_references_and_the_outer_overrides_on_top()
    {
        // This blueprint's reference "Text" is relative to its own root and must still resolve
        // when the item sits deep inside another tree.
        Write("Items/Item.blueprint", """
        { "name": "Item", "components": [ { "type": "Holder", "fields": { "Title": "item", "Count": 1, "TitleLabel": { "ref": "Text" } } } ],
          "children": [ { "name": "Text", "components": [ { "type": "Label", "fields": { "Text": "plain" } } ] } ] }
        """);
        // In an override, "path" starts at the nested blueprint's root, while a "ref" among its
        // fields starts at the outer root. So "Text" finds the item's label, and the empty
        // reference for Outside means List. The outer blueprint can also refer into a nested one
        // by the name it gave it, as "Second/Text" does.
        Write("UI/List.blueprint", """
        { "name": "List",
          "components": [ { "type": "Holder", "fields": { "Labels": [ { "ref": "Second/Text" } ] } } ],
          "children": [
            { "blueprint": "Items/Item.blueprint" },
            { "blueprint": "Items/Item.blueprint", "name": "Second", "transform": { "localPosition": [0, 1, 0] },
              "overrides": [ { "path": "", "component": "Holder", "fields": { "Count": 2, "Outside": { "ref": "" } } },
                             { "path": "Text", "component": "Label", "fields": { "Text": "changed" } } ] }
          ] }
        """);
        var list = ResourceStore.Load<Blueprint>("UI/List.blueprint")!.Instantiate()!;
        Assert.Empty(host.Errors);
        var first = list.Transform.GetChild(0).Entity.GetComponent<Holder>()!;
        var second = list.Transform.Find("Second")!.Entity.GetComponent<Holder>()!;
        Assert.Equal(("item", 1, "plain"), (first.Title, first.Count, first.TitleLabel!.Text));
        // Only Count and the label's text were overridden; Title keeps the nested file's "item",
        // and the first copy is untouched by the second one's overrides.
        Assert.Equal(("item", 2, "changed"), (second.Title, second.Count, second.TitleLabel!.Text));
        Assert.Same(second.Transform.Find("Text"), second.TitleLabel.Transform);
        Assert.Same(list.GetComponent<Holder>(), second.Outside);
        Assert.Same(second.TitleLabel, list.GetComponent<Holder>()!.Labels[0]);
        Assert.Equal(new Vector3(0, 1, 0), second.Transform.LocalPosition);
    }

    [Fact]
    public void Problems_are_reported_by_key_and_type_names_resolve_only_through_the_registry()
    {
        Write("Bad/Loop.blueprint", """{ "name": "Loop", "children": [ { "blueprint": "Bad/Loop.blueprint" } ] }""");
        // Each entry provokes one message. System.IO.FileInfo is a real runtime type, chosen to
        // show that existing is not enough without registration. Leaf carries a single Holder, so
        // index 1 is well formed but finds nothing, whereas -1 and "first" are refused as indexes.
        Write("Bad/Broken.blueprint", """
        { "name": "Broken",
          "components": [ { "type": "System.IO.FileInfo" }, { "type": "Holder", "fields": {
            "Count": "many", "Missing": 1, "Header": { "ref": "Nowhere" }, "Notes": { "asset": "Texts/Nothing" }, "Ignored": 3,
            "OnClick": [ { "target": { "ref": "" }, "method": "NoSuchMethod" } ] } } ],
          "children": [ { "blueprint": "Bad/Absent.blueprint" }, { "blueprint": "Bad/Loop.blueprint" },
            { "blueprint": "Bad/Leaf.blueprint", "overrides": [
              { "path": "", "component": 3 }, { "path": "", "component": "Holder", "index": "first" },
              { "path": "", "component": "Holder", "index": -1 }, { "path": "", "component": "Holder", "index": 1 } ] } ] }
        """);
        Write("Bad/Leaf.blueprint", """{ "name": "Leaf", "components": [ { "type": "Holder" } ] }""");
        var problems = ResourceStore.Load<Blueprint>("Bad/Broken.blueprint")!.Check();
        // Assert.Collection fixes both number and order: problems of components, nested blueprints
        // and override selectors come first, then those of field values and references.
        Assert.Collection(problems,
            p => Assert.Contains("\"System.IO.FileInfo\" is not registered", p),
            p => Assert.Contains("no blueprint at \"Bad/Absent.blueprint\"", p),
            p => Assert.Contains("\"Bad/Loop.blueprint\" contains itself", p),
            p => Assert.Contains("\"component\" must be a type name, not 3", p),
            p => Assert.Contains("\"index\" must be a whole number from 0, not \"first\"", p),
            p => Assert.Contains("\"index\" must be a whole number from 0, not -1", p),
            p => Assert.Contains("no Holder there at index 1", p),
            p => Assert.Contains("Holder.Count: expected a number", p),
            p => Assert.Contains("no stored field \"Missing\"", p),
            p => Assert.Contains("no node at \"Nowhere\"", p),
            p => Assert.Contains("no TextAsset asset at \"Texts/Nothing\"", p),
            p => Assert.Contains("no stored field \"Ignored\"", p),
            p => Assert.Contains("no public method NoSuchMethod", p));
        Assert.Empty(host.Errors); // a check only reports
        Assert.Empty(host.Host.Scenes.ActiveScene.RootEntities);

        // Faults in the content do not stop the build: the tree comes out without the faulty
        // pieces, and the same 13 problems are logged as errors.
        var broken = ResourceStore.Load<Blueprint>("Bad/Broken.blueprint")!.Instantiate()!;
        Assert.NotNull(broken.GetComponent<Holder>());
        Assert.Equal(13, host.Errors.Count());
    }

    [Fact]
    public void A_blueprint_that_fails_part_way_leaves_nothing_and_a_scene_has_an_entity_cap()
    {
        Write("Bad/Half.blueprint", """
        { "name": "Half", "components": [ { "type": "Holder" } ],
          "children": [ { "name": "Fine" }, { "name": "Fails", "components": [ { "type": "RefusingPart" } ] } ] }
        """);
        var half = ResourceStore.Load<Blueprint>("Bad/Half.blueprint")!;
        // An exception while building differs from a content problem: nothing is returned and the
        // half-built root is removed from the scene.
        Assert.Null(half.Instantiate());
        Assert.Contains(host.Errors, e => e.Contains("Bad/Half.blueprint could not be built") && e.Contains("refuses"));
        Assert.Empty(host.Host.Scenes.ActiveScene.RootEntities);
        // The root's Holder was declared ahead of the failing child, yet it never woke, because
        // waking waits for the complete tree.
        Assert.Empty(Holder.Calls);
        Assert.Contains(half.Check(), p => p.Contains("could not be built"));

        // Ten of ten of ten... five levels deep are 111,111 entities from five tiny files.
        for (var level = 0; level < 5; level++)
        {
            // Levels 0 to 3 each point to the next file, and level 4 ends the chain with plain
            // leaves. The doubled braces mark interpolation in these raw strings, so the single
            // ones stay JSON.
            var child = level == 4 ? """{ "name": "Leaf" }""" : $$"""{ "blueprint": "Fan/{{level + 1}}.blueprint" }""";
            Write($"Fan/{level}.blueprint", $$"""{ "name": "Fan{{level}}", "children": [ {{string.Join(", ", Enumerable.Repeat(child, 10))}} ] }""");
        }
        var problems = ResourceStore.Load<Blueprint>("Fan/0.blueprint")!.Check();
        // One message must cover the whole surplus, not one for each entity left out.
        Assert.EndsWith($": more than {Blueprint.MaxEntitiesPerBuild} entities; the rest is left out", Assert.Single(problems));
    }

    /// <summary>
    /// Takes the path as the resource store sees it, below the Resources folder.
    /// </summary>
    private void Write(string relative, string text) => host.WriteContent("Resources/" + relative, text);
}
