/*
 * Tests how scene and template YAML becomes objects, components, links and button calls, and how
 * mistakes in it are reported. WithScene registers this assembly, so that the YAML can name Holder
 * and LoadCheckedCalls as component types, then adds the texts in memory and registers the scene
 * as index 0. Loading comes last, since it looks up the types and templates registered before it.
 * The tests then inspect the objects through Find, or catch the ContentException. The last test
 * uses real folders instead.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Core;

/// <summary>
/// Receives the values written in the YAML. Field names are the keys there, so renaming one breaks
/// the scene texts, and the initial values are what a component keeps when its key is left out.
/// </summary>
public sealed class Holder : Component
{
    public int count;
    public float speed = 2.5f;
    public string label = "default";
    public Vector3 offset;
    public Color tint;
    public LayerMask mask;
    public SceneObject? target;
    public Holder? peer;
    public List<SceneObject> items = new();
    public Template? spawn;
}

/// <summary>Operations for the calls that scene controls make.</summary>
public sealed class LoadCheckedCalls : Component
{
    /// <summary>
    /// Both operations add to this one number, so a test can tell from the sum which calls arrived.
    /// </summary>
    public int pings;
    public void Ping() => pings++;
    /// <summary>
    /// The int parameter makes the loader convert the Argument text, which is how 'three' gets
    /// refused at load.
    /// </summary>
    public void Count(int n) => pings += n;
}

public class ContentLoaderTests
{
    private static Engine WithScene(string yaml, params (string Name, string Yaml)[] templates)
    {
        var e = new Engine(new EngineOptions { LogOutput = null });
        e.Content.RegisterAssembly(typeof(ContentLoaderTests).Assembly);
        e.Content.AddInline("scenes/s.yaml", yaml);
        // The name given here is the one that YAML uses after template: or spawn:.
        foreach (var (n, y) in templates) e.Content.AddInline("templates/" + n + ".yaml", y);
        e.Scenes.Register(new[] { "s" });
        return e;
    }

    [Fact]
    public void Fields_links_and_templates_are_filled()
    {
        // Object a comes before b and yet links to it, so links can be resolved only once all
        // objects of the scene exist. The link b/inner is a path through children. For peer the
        // field's type is a component, so the loader takes the Holder on the object named.
        var e = WithScene("""
            objects:
              - name: a
                position: [1, 2, 3]
                rotation: [0, 90, 0]
                components:
                  - type: Holder
                    count: 4
                    offset: [0, 1, 0]
                    tint: "#FF000080"
                    mask: [Ground, Enemy]
                    target: b/inner
                    peer: b
                    items: [b, b/inner]
                    spawn: thing
              - name: b
                components: [{ type: Holder }]
                children:
                  - name: inner
            """, ("thing", """
            template:
              name: thing
              components: [{ type: Holder, target: part, peer: ., label: made }]
              children: [{ name: part }]
            """));
        e.Scenes.LoadSceneNow(0);
        var a = e.Find("a")!.GetComponent<Holder>()!;
        Assert.Equal(4, a.count);
        Assert.Equal(2.5f, a.speed);               // default kept
        Assert.Equal(new Vector3(0, 1, 0), a.offset);
        // The last two hex digits are the alpha: 80 is 128, and 128 / 255 = 0.502, which is 0.50
        // at two decimals.
        Assert.Equal(0.5f, a.tint.A, 2);
        Assert.True(a.mask.Contains(TestLayers.Ground) && a.mask.Contains(TestLayers.Enemy) && !a.mask.Contains(0));
        Assert.Same(e.Find("inner"), a.target);
        Assert.Same(e.Find("b")!.GetComponent<Holder>(), a.peer);
        Assert.Equal(2, a.items.Count);
        // Two copies are made from one template so that links and lists that leak from one to the
        // other would show.
        var copy1 = e.Instantiate(a.spawn!, Vector3.Zero, Quaternion.Identity);
        var copy2 = e.Instantiate(a.spawn!, Vector3.Zero, Quaternion.Identity);
        var h1 = copy1.GetComponent<Holder>()!;
        var h2 = copy2.GetComponent<Holder>()!;
        Assert.Same(copy1.Find("part"), h1.target);  // links resolve inside each copy
        // The path '.' means the object that carries the component, here the root of the copy.
        Assert.Same(h1, h1.peer);
        Assert.NotSame(h1.items, h2.items);           // lists are not shared between copies
        Assert.Equal("made", h1.label);
        Assert.Equal(new Vector3(1, 2, 3), e.Find("a")!.Transform.Position);
    }

    [Fact]
    public void Template_instances_take_overrides()
    {
        // The instance's Holder entry changes the template's Holder instead of adding a second
        // one: count goes from 1 to 9, and label, which it doesn't mention, stays. The keys below
        // overrides are paths of children within the instance.
        var e = WithScene("""
            objects:
              - template: thing
                name: renamed
                position: [5, 0, 0]
                components: [{ type: Holder, count: 9, target: other }]
                overrides:
                  part: { active: false }
              - name: other
            """, ("thing", """
            template:
              name: thing
              components: [{ type: Holder, count: 1, label: kept, target: part }]
              children: [{ name: part }]
            """));
        e.Scenes.LoadSceneNow(0);
        var r = e.Find("renamed")!;
        var h = r.GetComponent<Holder>()!;
        Assert.Equal(9, h.count);
        Assert.Equal("kept", h.label);
        Assert.Same(e.Find("other"), h.target);     // a link written in the scene is a scene path
        Assert.False(r.Find("part")!.ActiveSelf);
        Assert.Equal(new Vector3(5, 0, 0), r.Transform.Position);
    }

    [Fact]
    public void Several_components_of_one_type_stay_separate_and_instances_change_them_in_order()
    {
        // Entries of one type pair up by position: the first Holder of the instance changes the
        // template's first, the second its second. The third finds no partner and is added as a
        // new component, so its label is Holder's own default and not one from the template.
        var e = WithScene("""
            objects:
              - name: plain
                components: [{ type: Holder, count: 1 }, { type: Holder, count: 2 }]
              - template: two
                name: inst
                components: [{ type: Holder, count: 10 }, { type: Holder, count: 20 }, { type: Holder, count: 30 }]
            """, ("two", """
            template:
              name: two
              components: [{ type: Holder, count: 1, label: a }, { type: Holder, count: 2, label: b }]
            """));
        e.Scenes.LoadSceneNow(0);
        var plain = e.Find("plain")!.Components.OfType<Holder>().Select(h => h.count);
        Assert.Equal(new[] { 1, 2 }, plain);
        var inst = e.Find("inst")!.Components.OfType<Holder>().Select(h => (h.count, h.label)).ToArray();
        Assert.Equal(new[] { (10, "a"), (20, "b"), (30, "default") }, inst);
    }

    [Theory]
    [InlineData("objects:\n  - name: a\n    components: [{ type: NoSuchType }]\n", 3, "unknown component type 'NoSuchType'")]
    [InlineData("objects:\n  - name: a\n    components:\n      - type: Holder\n        cuont: 3\n", 5, "Holder has no field 'cuont'")]
    [InlineData("objects:\n  - name: a\n    components:\n      - type: Holder\n        count: three\n", 5, "'three' is not a whole number")]
    [InlineData("objects:\n  - name: a\n    components:\n      - type: Holder\n        target: nowhere\n", 5, "link 'nowhere' does not name an object")]
    [InlineData("objects:\n  - name: a\n    components:\n      - type: Holder\n        peer: b\n  - name: b\n", 5, "'b' has no Holder component")]
    [InlineData("objects:\n  - name: a\n    colour: red\n", 3, "unknown object key 'colour'")]
    [InlineData("objects:\n  - name: a\n    position: [1, 2]\n", 3, "expected 3 numbers")]
    [InlineData("objects:\n  - name: a\n    layer: Lava\n", 3, "'Lava' is not a layer name")]
    [InlineData("objects:\n  - template: missing\n", 2, "unknown template 'missing'")]
    [InlineData("objects: [\n", 2, "not valid YAML")]
    [InlineData("settings:\n  SkyColour: [1, 1, 1]\n", 2, "unknown setting 'SkyColour'")]
    [InlineData("objects:\n  - name: a\n    components: [{ type: LoadCheckedCalls }, { type: Holder }]\n  - name: b\n    components:\n      - type: Button\n        OnClick:\n          - { Target: a, Component: LoadCheckedCalls, Operation: Pnig }\n", 8, "LoadCheckedCalls has no operation 'Pnig'")]
    [InlineData("objects:\n  - name: a\n    components: [{ type: LoadCheckedCalls }, { type: Holder }]\n  - name: b\n    components:\n      - type: Button\n        OnClick:\n          - { Target: a, Operation: Pnig }\n", 8, "has no operation 'Pnig'")]
    [InlineData("objects:\n  - name: a\n    components: [{ type: LoadCheckedCalls }, { type: Holder }]\n  - name: b\n    components:\n      - type: Button\n        OnClick:\n          - { Target: b, Component: LoadCheckedCalls, Operation: Ping }\n", 8, "'b' has no LoadCheckedCalls component")]
    [InlineData("objects:\n  - name: a\n    components: [{ type: LoadCheckedCalls }, { type: Holder }]\n  - name: b\n    components:\n      - type: Button\n        OnClick:\n          - { Target: a, Component: LoadCheckdCalls, Operation: Ping }\n", 8, "unknown component type 'LoadCheckdCalls'")]
    [InlineData("objects:\n  - name: a\n    components: [{ type: LoadCheckedCalls }, { type: Holder }]\n  - name: b\n    components:\n      - type: Button\n        OnClick:\n          - { Target: a, Component: LoadCheckedCalls, Operation: Count, Argument: three }\n", 8, "'three' is not a Int32")]
    [InlineData("objects:\n  - name: a\n    components: [{ type: LoadCheckedCalls }, { type: Holder }]\n  - name: b\n    components:\n      - type: Button\n        OnClick:\n          - { Component: LoadCheckedCalls, Operation: Ping }\n", 8, "names no Target")]
    [InlineData("objects:\n  - name: a\n    components: [{ type: LoadCheckedCalls }, { type: Holder }]\n  - name: b\n    components:\n      - type: Button\n        OnClick:\n          - { Target: a, Component: LoadCheckedCalls }\n", 8, "names no Operation")]
    public void Bad_files_give_one_error_with_file_and_line(string yaml, int line, string problem)
    {
        var e = WithScene(yaml);
        // Button calls are checked here too, while loading: a misspelt operation fails now, not
        // when somebody clicks.
        var ex = Assert.Throws<ContentException>(() => e.Scenes.LoadSceneNow(0));
        Assert.Equal("scenes/s.yaml", ex.File);
        Assert.Equal(line, ex.Line);
        Assert.Contains(problem, ex.Message);
        Assert.StartsWith($"scenes/s.yaml:{line}: ", ex.Message);
    }

    [Fact]
    public void Control_calls_that_name_what_exists_load_and_run()
    {
        // The second call names no Component, so the loader has to find Count among the components
        // of a. The sum is 1 from Ping plus 2 from Count.
        var e = WithScene("objects:\n  - name: a\n    components: [{ type: LoadCheckedCalls }]\n  - name: b\n    components:\n      - type: Button\n        OnClick:\n          - { Target: a, Component: LoadCheckedCalls, Operation: Ping }\n          - { Target: a, Operation: Count, Argument: 2 }\n");
        e.Scenes.LoadSceneNow(0);
        // Invokes the loaded actions directly, so the test needs neither a canvas nor pointer
        // input.
        e.Find("b")!.GetComponent<Button>()!.OnClick.ForEach(a => a.Invoke());
        Assert.Equal(3, e.Find("a")!.GetComponent<LoadCheckedCalls>()!.pings);
    }

    [Fact]
    public void A_template_that_contains_itself_is_an_error_not_a_hang()
    {
        // Expanding loop meets loop again among its own children, which would go on without end if
        // the loader didn't notice the repetition.
        var e = WithScene("objects:\n  - template: loop\n", ("loop", "template:\n  name: loop\n  children:\n    - template: loop\n"));
        var ex = Assert.Throws<ContentException>(() => e.Scenes.LoadSceneNow(0));
        Assert.Contains("contains itself", ex.Message);
    }

    [Fact]
    public void Async_load_reports_ninety_percent_then_finishes_after_activation()
    {
        var e = WithScene("objects:\n  - name: a\n");
        // Index 1 names the same scene as index 0, so ActiveIndex and the fate of doomed are what
        // prove that a new load took place.
        e.Scenes.Register(new[] { "s", "s" });
        e.Scenes.LoadSceneNow(0);
        var keep = e.CreateObject("kept");
        e.KeepAcrossLoads(keep);
        var doomed = e.CreateObject("doomed");
        var op = e.Scenes.LoadSceneAsync(1);
        // Asking for the load does no visible work yet; progress moves only when frames run.
        Assert.Equal(0f, op.Progress);
        e.RunFrame(1 / 60f);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        // At 0.9 the old scene is still whole. The swap waits for the next frame, which destroys
        // doomed, spares kept and brings in the new objects together.
        Assert.NotNull(e.Find("doomed"));
        e.RunFrame(1 / 60f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, e.Scenes.ActiveIndex);
        Assert.True(doomed.IsDestroyed);
        Assert.NotNull(e.Find("kept"));
        Assert.NotNull(e.Find("a"));
        Assert.Equal(1, e.Scenes.LoadedSceneCount);
    }

    [Fact]
    public void A_second_folder_adds_scenes_and_templates_that_use_the_root_content()
    {
        // A fresh Guid keeps runs at the same time, or leftovers of an earlier one, from sharing a
        // folder.
        string root = Path.Combine(Path.GetTempPath(), "hp-content-" + Guid.NewGuid().ToString("N"));
        string extra = Path.Combine(Path.GetTempPath(), "hp-extra-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A template's name is its path below templates without the extension, so this file
            // becomes kit/base.
            Directory.CreateDirectory(Path.Combine(root, "templates", "kit"));
            File.WriteAllText(Path.Combine(root, "templates", "kit", "base.yaml"), "template:\n  name: base\n  components: [{ type: Holder, count: 7 }]\n");
            Directory.CreateDirectory(Path.Combine(extra, "scenes"));
            Directory.CreateDirectory(Path.Combine(extra, "templates", "more"));
            // This template lies in the second folder but its child is in the first, so names must
            // be looked up across both.
            File.WriteAllText(Path.Combine(extra, "templates", "more", "wrap.yaml"), "template:\n  name: wrap\n  children:\n    - template: kit/base\n");
            File.WriteAllText(Path.Combine(extra, "scenes", "trial.yaml"), "objects:\n  - template: more/wrap\n");

            var e = new Engine(new EngineOptions { LogOutput = null, ContentRoot = root });
            e.Content.RegisterAssembly(typeof(ContentLoaderTests).Assembly);
            e.Content.AddFolder(extra);
            var (scenes, templates) = e.Content.ListAll();
            Assert.Contains("trial", scenes);
            // Compares the whole list, so a template that is missing, doubled or out of sequence
            // fails.
            Assert.Equal(new[] { "kit/base", "more/wrap" }, templates);

            e.Scenes.Register(new[] { "trial" });
            e.Scenes.LoadSceneNow(0);
            // The 7 arrives through three files: trial uses more/wrap, which has kit/base as its
            // child.
            Assert.Equal(7, e.Find("base")!.GetComponent<Holder>()!.count);

            // A missing folder fails when it is added, before a scene asks for anything in it.
            Assert.Throws<DirectoryNotFoundException>(() => e.Content.AddFolder(Path.Combine(extra, "missing")));
        }
        finally
        {
            // If the test stops before a folder is made, Delete would throw and hide the first
            // failure; hence the check.
            if (Directory.Exists(root)) Directory.Delete(root, true);
            if (Directory.Exists(extra)) Directory.Delete(extra, true);
        }
    }
}
