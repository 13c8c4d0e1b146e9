/*
 * Checks the generated wrapper by compiling it, loading it and running it against the engine.
 * GeneratorRun receives the map as a string, while the wrapper reads a map file from the test's
 * folder when it is constructed; tests that construct one must therefore write that file first.
 * Most checks reach the wrapper by reflection, because its types exist only in the assembly built
 * during the test, and one compiles a probe beside it to use it as game code would. Another test
 * follows the generator's incremental steps over repeated runs.
 */
using System.Reflection;
using Deadlane.Engine.Input;
using Microsoft.CodeAnalysis;

namespace Deadlane.InputGenerator.Tests;

/// <summary>
/// What the generator writes from a map, compiled with every warning on and run on the real engine: the wrapper reads
/// the map from the folder its input system's library names, so the probe's map file sits in a folder of the test's own.
/// </summary>
public sealed class WrapperTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so no two of them
    /// share this folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("deadlane-maps-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string MapPath => Path.Combine(folder, Maps.FileName);

    /// <summary>A probe that receives every action of <paramref name="map"/> and presses the new Jump action on the space bar.</summary>
    private static string JumpProbe(string map)
    {
        // The receiver must implement the whole callbacks interface or the probe does not compile,
        // so its methods are made from the map's own actions. Names go in unaltered, which works
        // only while each is already a valid C# identifier.
        var receivers = string.Join("\n", Maps.Actions(map).Select(a => $"    public void On{a}(InputAction.CallbackContext c) => Calls.Add(\"{a} \" + c.Phase);"));
        return $$"""
            using System.Collections.Generic;
            using Deadlane.Engine.Input;
            using Deadlane.Engine.Timing;
            using {{GeneratorRun.Namespace}};

            public sealed class Receiver : IPlayerActions
            {
                public readonly List<string> Calls = new();
            {{receivers}}
            }

            public static class Probe
            {
                public static List<string> PressJump(InputSystem system)
                {
                    using var input = new PlayerInput(system);
                    var receiver = new Receiver();
                    input.Player.AddCallbacks(receiver);
                    input.Enable();
                    system.Devices.SetKey(Key.Space, true);
                    system.Advance(new GameTime());
                    bool pressed = input.Player.Jump.WasPressedThisFrame();
                    system.Devices.SetKey(Key.Space, false);
                    system.Advance(new GameTime());
                    receiver.Calls.Add("pressed " + pressed);
                    receiver.Calls.Add("found " + ReferenceEquals(input.Player.Jump, input.FindAction("Player/Jump")));
                    receiver.Calls.Add("field " + ReferenceEquals(input.Player.Jump, input.m_Player_Jump));
                    return receiver.Calls;
                }
            }
            """;
    }

    [Fact]
    public void An_action_added_to_the_map_is_a_property_of_the_wrapper_and_a_method_of_its_callbacks()
    {
        string map = Maps.WithButton(Maps.Shipped, "Jump", "<Keyboard>/space");
        // The wrapper's constructor looks for the map on disk; the generator below gets the same
        // text from memory, so the two agree.
        File.WriteAllText(MapPath, map);

        var run = GeneratorRun.Over(map, MapPath, probes: JumpProbe(map));

        Assert.Null(run.Result.Exception);
        Assert.Empty(run.Diagnostics);
        // The probe is part of this compilation, so a missing Jump property or a callback
        // signature that differs shows up here, before anything is loaded.
        Assert.Empty(run.CompileProblems);
        var probe = run.Load().GetType("Probe", throwOnError: true)!;
        var system = new InputSystem { Maps = new InputActionLibrary(folder) };
        var calls = (List<string>)probe.GetMethod("PressJump")!.Invoke(null, new object[] { system })!;
        // Pressing the key gives Started and Performed, releasing it gives Canceled.
        // WasPressedThisFrame is read between the two but added to the list only after the
        // release, which is why "pressed True" follows "Jump Canceled".
        Assert.Equal(new[] { "Jump Started", "Jump Performed", "Jump Canceled", "pressed True", "found True", "field True" }, calls);
    }

    [Fact]
    public void The_shipped_map_gives_a_wrapper_class_and_a_view_and_callbacks_per_map_that_build_without_a_warning()
    {
        var run = GeneratorRun.Over(Maps.Shipped, MapPath);

        Assert.Empty(run.Diagnostics);
        Assert.Empty(run.CompileProblems);
        // The keys are sorted before comparing, so the expected names must stand in sorted order
        // too.
        Assert.Equal(
            new[] { "IPlayerActions", "PlayerActions", "PlayerInput" }.Select(t => $"{GeneratorRun.Namespace}.{t}.g.cs"),
            run.Sources.Keys.Order());
        var callbacks = run.Output.GetTypeByMetadataName($"{GeneratorRun.Namespace}.IPlayerActions")!;
        // Compares order as well as names: the interface declares one method per action, in the
        // order of the map, and nothing else.
        Assert.Equal(Maps.Actions(Maps.Shipped).Select(a => "On" + a), callbacks.GetMembers().Select(m => m.Name));
    }

    /// <summary>
    /// Pairs an action's name with the C# name expected for it. Characters an identifier cannot
    /// hold are dropped, so the spaces, quotes and backslash of the third row vanish, while
    /// non-ASCII letters stay. The keyword event is expected without an @, since reflection shows
    /// names without that source escape.
    /// </summary>
    public static TheoryData<string, string> Names => new()
    {
        { "event", "event" },
        { "Fire Weapon", "FireWeapon" },
        { "Say \"hi\" \\ now", "Sayhinow" },
        { "Sprint2", "Sprint2" },
        { "_crouch", "_crouch" },
        { "Größe", "Größe" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void An_action_name_that_is_a_keyword_or_holds_marks_gives_a_wrapper_that_builds_and_finds_it_by_its_own_name(string name, string identifier)
    {
        string map = Maps.OneButton(name);
        File.WriteAllText(MapPath, map);

        var run = GeneratorRun.Over(map, MapPath);

        Assert.Empty(run.Diagnostics);
        Assert.Empty(run.CompileProblems);
        var assembly = run.Load();
        var wrapperType = assembly.GetType($"{GeneratorRun.Namespace}.PlayerInput", throwOnError: true)!;
        var system = new InputSystem { Maps = new InputActionLibrary(folder) };
        using var wrapper = (IDisposable)Activator.CreateInstance(wrapperType, system)!;
        object view = wrapperType.GetProperty("Player")!.GetValue(wrapper)!;
        var action = (InputAction)view.GetType().GetProperty(identifier)!.GetValue(view)!;
        // The C# name serves only to reach the property; the action itself must keep the map's
        // spelling, marks included.
        Assert.Equal(name, action.Name);
        Assert.NotNull(assembly.GetType($"{GeneratorRun.Namespace}.IPlayerActions")!.GetMethod("On" + identifier));
        // The scheme follows the same rule: Keyboard&Mouse loses its & in the property name, which
        // then ends in Scheme, but keeps it in its own Name.
        var scheme = (InputControlScheme)wrapperType.GetProperty("KeyboardMouseScheme")!.GetValue(wrapper)!;
        Assert.Equal("Keyboard&Mouse", scheme.Name);
    }

    [Fact]
    public void An_unchanged_map_is_not_read_again_and_a_changed_one_is_written_anew()
    {
        string map = Maps.Shipped;
        // Each run continues with the driver of the one before, so every reason below is relative
        // to the preceding run.
        var first = GeneratorRun.Over(map, MapPath);
        var same = first.Again(map);
        var changed = same.Again(Maps.WithButton(map, "Jump", "<Keyboard>/space"));

        // Steps are recorded only because GeneratorRun.Over creates the driver with step tracking
        // on.
        static IncrementalStepRunReason[] Reasons(GeneratorRun run) =>
            run.Result.TrackedSteps[InputWrapperGenerator.SourcesStep].SelectMany(s => s.Outputs).Select(o => o.Reason).ToArray();
        Assert.Equal(new[] { IncrementalStepRunReason.New }, Reasons(first));
        // Again passes a new MapFile object even for the same text, so the step has changed input;
        // Unchanged says its output still equals the previous one, which lets later steps reuse
        // their results.
        Assert.Equal(new[] { IncrementalStepRunReason.Unchanged }, Reasons(same));
        Assert.Equal(new[] { IncrementalStepRunReason.Modified }, Reasons(changed));
        Assert.DoesNotContain("OnJump", same.Sources[$"{GeneratorRun.Namespace}.IPlayerActions.g.cs"]);
        Assert.Contains("void OnJump(", changed.Sources[$"{GeneratorRun.Namespace}.IPlayerActions.g.cs"]);
    }

    [Fact]
    public void A_wrapper_whose_map_file_lacks_one_of_its_actions_says_which_in_one_line()
    {
        // Built from a map with Jump; run where the assets' map has no Jump (a copy the wrapper was not built from).
        var run = GeneratorRun.Over(Maps.WithButton(Maps.Shipped, "Jump", "<Keyboard>/space"), MapPath);
        // The generator saw a map with Jump, but the file on disk is the shipped one without it,
        // so the two disagree on that action alone.
        File.WriteAllText(MapPath, Maps.Shipped);
        var wrapperType = run.Load().GetType($"{GeneratorRun.Namespace}.PlayerInput", throwOnError: true)!;
        var system = new InputSystem { Maps = new InputActionLibrary(folder) };

        // Activator wraps an exception from a constructor in TargetInvocationException, so the
        // engine's own fault is the inner one. It comes on construction, before any use of Jump.
        var e = Assert.Throws<TargetInvocationException>(() => Activator.CreateInstance(wrapperType, system));
        var fault = Assert.IsType<Deadlane.Engine.Scenes.ContentException>(e.InnerException);
        Assert.Equal($"{MapPath}: map 'Player' has no action 'Jump'", fault.Message);
    }
}
