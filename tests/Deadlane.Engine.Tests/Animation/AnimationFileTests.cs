/*
 * Checks that animation JSON becomes clips, controllers and overrides that play, and that faulty
 * JSON gives a one-line error naming its place. The tests parse text or load a folder into an
 * AnimationLibrary, then look assets up by name or hand them to an AnimationRig and step it. The
 * Good text serves the tests that play a controller, while BadFiles pairs faulty texts with the
 * message they must produce. One more test plays the example in the format document, so that
 * document has to stay valid input.
 */
using System.Numerics;
using Deadlane.Engine.Animation;
using Deadlane.Engine.Scenes;
using static Deadlane.Engine.Tests.Animation.AnimationRig;

namespace Deadlane.Engine.Tests.Animation;

public class AnimationFileTests
{
    /// <summary>
    /// The text itself carries a comment, so the parser has to accept comments in JSON. A key is
    /// [time, x, y, z], with Euler degrees for rot. Kick lasts 0.5 s and its state runs at speed 2,
    /// so it takes 0.25 s or 15 frames, and exitTime 1 leaves it at the end of the clip. Guard
    /// plays no clip. The tests below count on these lengths, names and defaults, so a change here
    /// means working out their step counts again.
    /// </summary>
    private const string Good = """
    {
      // A small rig: a kick on a trigger, a guard on a bool, the pistol set for the run.
      "clips": [
        { "name": "Run", "length": 0.6, "loop": true,
          "bones": { "UpperLeg.L": { "rot": [[0, -30, 0, 0], [0.3, 30, 0, 0]] },
                     "Pelvis": { "pos": [[0, 0, 0, 0], [0.15, 0, 0.05, 0], [0.3, 0, 0, 0]] } },
          "events": [ { "time": 0.3, "call": "Step" } ] },
        { "name": "Kick", "length": 0.5,
          "bones": { "UpperLeg.R": { "rot": [[0, 0, 0, 0], [0.25, -80, 0, 0], [0.5, 0, 0, 0]] } },
          "events": [ { "time": 0.2, "call": "Hit" } ] },
        { "name": "RunPistol", "length": 0.6, "loop": true, "bones": { "UpperArm.R": { "rot": [[0, -85, 0, 0]] } } }
      ],
      "controllers": [
        { "name": "C",
          "parameters": [ { "name": "Kick", "type": "trigger" }, { "name": "Guard", "type": "bool", "default": false },
                          { "name": "Speed", "type": "float", "default": 1 } ],
          "states": [ { "name": "Run", "clip": "Run" }, { "name": "Kick", "clip": "Kick", "speed": 2 },
                      { "name": "Guard", "clip": null } ],
          "defaultState": "Run",
          "transitions": [
            { "from": "Run", "to": "Kick", "conditions": [ { "trigger": "Kick" } ], "duration": 0.05 },
            { "from": "Kick", "to": "Run", "exitTime": 1 },
            { "from": ["Run", "Kick"], "to": "Guard", "conditions": [ { "bool": "Guard", "is": true }, { "float": "Speed", "greater": 0.5 } ] },
            { "from": "Guard", "to": "Run", "conditions": [ { "bool": "Guard", "is": false } ], "duration": 0.1 }
          ] }
      ],
      "overrides": [ { "name": "CPistol", "controller": "C", "clips": { "Run": "RunPistol" } } ]
    }
    """;

    /// <summary>
    /// Follows one file from text to played pose: first the parsed structure, then the transitions
    /// by trigger, by exit time and by bool.
    /// </summary>
    [Fact]
    public void Good_file_builds_a_controller_that_plays()
    {
        var library = AnimationLibrary.Parse(Good, "good.json");
        var c = library.FindController("C")!;
        // Order matters as well as content: parameters and states must keep the order of the file.
        Assert.Equal(new[] { "Kick", "Guard", "Speed" }, c.Parameters.Select(p => p.Name));
        Assert.Equal(new[] { "Run", "Kick", "Guard" }, c.States.Select(s => s.Name));
        Assert.Equal(2f, c.FindState("Kick")!.Speed);
        Assert.Equal(2, c.FindState("Run")!.Transitions.Count); // to Kick, and the array source made one to Guard
        // The override swaps the clip for a state and leaves the state itself alone: asked about
        // Run, it answers with RunPistol.
        Assert.Same(library.FindClip("RunPistol"), library.FindOverride("CPistol")!.ClipFor(c.FindState("Run")!));
        // Overrides are found by the same lookup as controllers, which is what lets an animator
        // name either one.
        Assert.Same(library.FindOverride("CPistol"), library.FindControllerAsset("CPistol"));

        var rig = new AnimationRig(c).Start();
        rig.Step();
        rig.Animator.SetTrigger("Kick");
        rig.Step(6); // at double speed: 0.2 s into the kick
        // The blend into Kick lasts 0.05 s, or 3 frames, so after 6 it is over and the leg is on
        // its way to the -80 degrees keyed at 0.25 s.
        Assert.Equal("Kick", rig.Animator.CurrentStateName);
        Assert.True(rig["UpperLeg.R"].LocalRotation != Quaternion.Identity);
        // 18 frames at double speed make 0.6 s of a 0.5 s clip, so the exit-time transition has
        // fired and the animator is back in Run.
        rig.Step(12);
        Assert.Equal("Run", rig.Animator.CurrentStateName);
        // The transition to Guard also asks for Speed above 0.5. The test does not set Speed, so
        // this passes only if the file's default of 1 was applied.
        rig.Animator.SetBool("Guard", true);
        rig.Step();
        Assert.Equal("Guard", rig.Animator.CurrentStateName);
    }

    [Fact]
    public void Animator_finds_its_controller_by_name_in_the_runtimes_library()
    {
        var library = AnimationLibrary.Parse(Good, "good.json");
        // No controller is given, so the animator has to look up ControllerName in the library.
        // Both the library and the name are in place before Start.
        var rig = new AnimationRig(null);
        rig.Runtime.Register(library);
        rig.Animator.ControllerName = "CPistol";
        rig.Start();
        rig.Step(3);
        Assert.Same(library.FindOverride("CPistol"), rig.Animator.Controller);
        // RunPistol has a single key at time 0, so the arm holds -85 degrees about X at whatever
        // time is sampled. Plain Run does not move this bone, so the pose proves that the override
        // is in use.
        AssertRotation(new Vector3(-85, 0, 0), rig["UpperArm.R"].LocalRotation);
    }

    /// <summary>
    /// Rows of a label for the failure text, the faulty JSON and the start of the expected message.
    /// A message gives file, asset, field path and reason, with indexes from 0: the second key of a
    /// rotation track is rot[1]. Parsing throws a single exception, so a row should hold a single
    /// fault. The transition to the missing state Bite has an exitTime, for example, because
    /// without one it would also break the rule against firing in every frame.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        {
            "state names a missing clip",
            """{"clips": [{"name": "Idle", "length": 1}], "controllers": [{"name": "C", "states": [{"name": "Idle", "clip": "Idle"}, {"name": "Kick", "clip": "Kik"}]}]}""",
            "bad.json: controller 'C', state 'Kick': field 'clip' names no clip 'Kik'"
        },
        {
            "condition names a missing parameter",
            """{"controllers": [{"name": "C", "parameters": [{"name": "Kick", "type": "trigger"}], "states": [{"name": "Idle"}, {"name": "Kick"}], "transitions": [{"from": "Idle", "to": "Kick", "conditions": [{"trigger": "Kik"}]}]}]}""",
            "bad.json: controller 'C', transition 0 (Idle -> Kick): field 'conditions[0].trigger' names no parameter 'Kik' of controller 'C'"
        },
        {
            "condition of the wrong kind",
            """{"controllers": [{"name": "C", "parameters": [{"name": "Kick", "type": "trigger"}], "states": [{"name": "Idle"}, {"name": "Kick"}], "transitions": [{"from": "Idle", "to": "Kick", "conditions": [{"bool": "Kick", "is": true}]}]}]}""",
            "bad.json: controller 'C', transition 0 (Idle -> Kick): field 'conditions[0].bool' names 'Kick', which is a trigger, not a bool"
        },
        {
            "bool condition without its value",
            """{"controllers": [{"name": "C", "parameters": [{"name": "Shield", "type": "bool"}], "states": [{"name": "Run"}, {"name": "ShieldRun"}], "transitions": [{"from": "Run", "to": "ShieldRun", "conditions": [{"bool": "Shield"}]}]}]}""",
            "bad.json: controller 'C', transition 0 (Run -> ShieldRun): field 'conditions[0].is' is missing: say true or false"
        },
        {
            "transition that would fire every frame",
            """{"controllers": [{"name": "C", "states": [{"name": "Idle"}, {"name": "Kick"}], "transitions": [{"from": "Any State", "to": "Kick"}]}]}""",
            "bad.json: controller 'C', transition 0 (Any State -> Kick): field 'conditions' are missing and there is no exitTime: the transition would fire in every frame"
        },
        {
            "transition to a missing state",
            """{"controllers": [{"name": "C", "states": [{"name": "Idle"}], "transitions": [{"from": "Idle", "to": "Bite", "exitTime": 1}]}]}""",
            "bad.json: controller 'C', transition 0 (Idle -> Bite): field 'to' names no state 'Bite'"
        },
        {
            "misspelt field",
            """{"controllers": [{"name": "C", "states": [{"name": "Idle", "sped": 2}]}]}""",
            "bad.json: controller 'C', state 'Idle': field 'sped' is not known here (expected name, clip, speed)"
        },
        {
            "unknown parameter type",
            """{"controllers": [{"name": "C", "parameters": [{"name": "Walk", "type": "boolean"}], "states": [{"name": "Idle"}]}]}""",
            "bad.json: controller 'C', parameter 'Walk': field 'type' must be \"trigger\", \"bool\", \"float\" or \"int\", not 'boolean'"
        },
        {
            "default state that does not exist",
            """{"controllers": [{"name": "C", "states": [{"name": "Idle"}], "defaultState": "Walk"}]}""",
            "bad.json: controller 'C': field 'defaultState' names no state 'Walk'"
        },
        {
            "key outside the clip",
            """{"clips": [{"name": "Idle", "length": 1, "bones": {"Spine": {"rot": [[0, 0, 0, 0], [2, 5, 0, 0]]}}}]}""",
            "bad.json: clip 'Idle': field 'bones.Spine.rot[1]' has time 2, outside the clip's 0 to 1 s"
        },
        {
            "key that is not four numbers",
            """{"clips": [{"name": "Idle", "length": 1, "bones": {"Spine": {"rot": [[0, 0, 0]]}}}]}""",
            "bad.json: clip 'Idle': field 'bones.Spine.rot[0]' must be [time, x, y, z]"
        },
        {
            "event past the end",
            """{"clips": [{"name": "Bite", "length": 0.8, "events": [{"time": 0.9, "call": "StopBite"}]}]}""",
            "bad.json: clip 'Bite': field 'events[0].time' must lie within the clip, 0 to 0.8 s, not 0.9"
        },
        {
            "override of a clip the controller does not play",
            """{"clips": [{"name": "Run", "length": 1}], "controllers": [{"name": "C", "states": [{"name": "Run", "clip": "Run"}]}], "overrides": [{"name": "P", "controller": "C", "clips": {"Walk": "Run"}}]}""",
            "bad.json: override 'P': field 'clips.Walk' no state of controller 'C' plays a clip named 'Walk'"
        },
        {
            "override naming a missing controller",
            """{"overrides": [{"name": "P", "controller": "Hero"}]}""",
            "bad.json: override 'P': field 'controller' names no controller 'Hero'"
        },
        {
            "not JSON at all",
            """{"clips": [""",
            "bad.json is not valid JSON"
        },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_file_is_one_line_naming_file_place_and_field(string fault, string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => AnimationLibrary.Parse(json, "bad.json"));
        // Only the start is compared, so a row may leave out the tail of a message, such as
        // details that follow "is not valid JSON". The label tells which row failed.
        Assert.True(e.Message.StartsWith(expected, StringComparison.Ordinal), $"{fault}: got \"{e.Message}\"");
        Assert.DoesNotContain('\n', e.Message);
        // The name passed to Parse must also be available apart from the message text.
        Assert.Equal("bad.json", e.File);
    }

    [Fact]
    public void Files_of_a_folder_refer_to_each_other_and_a_name_defined_twice_names_both_files()
    {
        // The random part of the name keeps test runs at the same time out of each other's folder,
        // and the finally block removes the folder even when an assertion fails.
        string folder = Path.Combine(Path.GetTempPath(), "deadlane-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "a_clips.json"), """{"clips": [{"name": "Idle", "length": 1, "loop": true}]}""");
            File.WriteAllText(Path.Combine(folder, "b_controller.json"), """{"controllers": [{"name": "Z", "states": [{"name": "Idle", "clip": "Idle"}]}]}""");
            var library = AnimationLibrary.LoadFolder(folder);
            // The controller is in another file than its clip, so names are resolved across the
            // whole folder, and to the very same clip object. The controller file also shows that
            // parameters and defaultState may be left out.
            Assert.Same(library.FindClip("Idle"), library.FindController("Z")!.States[0].Clip);

            File.WriteAllText(Path.Combine(folder, "c_again.json"), """{"clips": [{"name": "Idle", "length": 2}]}""");
            var e = Assert.Throws<ContentException>(() => AnimationLibrary.LoadFolder(folder));
            // The later file gets the blame and the earlier one is named as the first definition.
            // This relies on a_clips being read before c_again, which the prefixes give when files
            // are taken in name order.
            Assert.Contains("c_again.json: clip 'Idle': field 'name' 'Idle' is already defined in ", e.Message);
            Assert.EndsWith("a_clips.json", e.Message);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Example_of_the_format_document_loads_as_written()
    {
        // Climbs from the test binaries to the folder that holds the solution file, because the
        // depth of the output folder depends on the build. At the drive's root GetDirectoryName
        // returns null, which ends the loop and fails the assertion below.
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Deadlane.slnx"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        string doc = File.ReadAllText(Path.Combine(dir!, "docs", "animation.md"));
        // Takes the first JSON block of the document: start lies just behind the opening fence and
        // its line feed, and the slice ends at the next fence. The example under test must
        // therefore stay the first such block.
        int start = doc.IndexOf("```json\n", StringComparison.Ordinal) + "```json\n".Length;
        string json = doc[start..doc.IndexOf("```", start, StringComparison.Ordinal)];

        var library = AnimationLibrary.Parse(json, "animation.md");
        // Ties the document to these names: it needs an override HeroPistol whose controller has a
        // trigger Kick that leads from the starting state to a state Kick within one frame.
        var rig = new AnimationRig(library.FindOverride("HeroPistol")).Start();
        rig.Step();
        rig.Animator.SetTrigger("Kick");
        rig.Step();
        Assert.Equal("Kick", rig.Animator.CurrentStateName);
    }
}
