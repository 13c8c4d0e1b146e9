/*
 * Checks button calls from level text to the method they end up invoking. Levels are written to a
 * temporary content folder and loaded from there, with targets given by object id and component
 * and the method by name. One group of tests follows a call or its argument through loading and
 * pressing, another expects a fault that names the exact field. The last builds its button in code
 * and checks that copying a template redirects the call to the copy's own target.
 */
using Deadlane.Engine.Core;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;

namespace Deadlane.Engine.Tests.Content;

/// <summary>A button's calls are small records written inline in a level; template copies get their own.</summary>
public sealed class ButtonCallContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own
    /// folder and Dispose clears it away afterwards.
    /// </summary>
    private readonly ContentFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The level text names these nested components by their short type name, so renaming one means
    /// changing the JSON as well.
    /// </summary>
    public sealed class Door : Component
    {
        public int opened;
        public void Open() => opened++;
    }

    [Fact]
    public void Calls_load_from_a_level_and_a_fault_inside_one_names_the_record_field()
    {
        // The target is written as a reference to the id "door", and loading must turn it into the
        // very Door component in the scene, not a name to look up later.
        var scene = folder.Content.Levels.Load(folder.Level("Calls", """
            {"objects": [
              {"id": "door", "name": "Door", "components": [{"type": "Door"}]},
              {"name": "Button", "components": [{"type": "Button", "OnClick": [{"Target": {"ref": "door", "component": "Door"}, "Operation": "Open"}]}]}
            ]}
            """));
        var call = Assert.Single(scene.FindByName("Button", activeOnly: false)!.GetComponent<Button>()!.OnClick);
        Assert.Same(scene.FindByName("Door", activeOnly: false)!.GetComponent<Door>(), call.Target);
        Assert.Equal("Open", call.Operation);

        // Speed is not a field of a call. The message has to carry the file, the object and the
        // path down to the list index, because a button can hold several calls.
        var fault = Assert.Throws<Deadlane.Engine.Scenes.ContentException>(() => folder.Content.Levels.Load(folder.Level("Bad", """
            {"objects": [{"name": "Button", "components": [{"type": "Button", "OnClick": [{"Operation": "Open", "Speed": 2}]}]}]}
            """)));
        Assert.Contains("Bad.json", fault.Message);
        Assert.Contains("Button", fault.Message);
        Assert.Contains("OnClick[0].Speed", fault.Message);
    }

    /// <summary>
    /// One operation per kind of argument, each recording what it received. The list holds plain
    /// objects, so the recorded value keeps its runtime type.
    /// </summary>
    public sealed class Tabs : Component
    {
        public readonly List<object> heard = new();
        public void Select(int tab) => heard.Add(tab);
        public void Scale(float by) => heard.Add(by);
        public void Say(string text) => heard.Add(text);
        public void Toggle(bool on) => heard.Add(on);
        public void Count(Numbers numbers) => heard.Add(numbers);
        public void Point(Tabs at) => heard.Add(at);
    }

    [Theory]
    [InlineData("2", "Select")]
    [InlineData("1.5", "Scale")]
    [InlineData("\"hello\"", "Say")]
    [InlineData("true", "Toggle")]
    [InlineData("{\"asset\": \"Numbers\"}", "Count")]
    [InlineData("{\"ref\": \"tabs\", \"component\": \"Tabs\"}", "Point")]
    public void A_calls_argument_is_read_by_its_kind_and_reaches_the_operation_that_takes_it(string argument, string operation)
    {
        // The asset is written for each row, though only the Count row refers to it.
        folder.Data("Numbers", """{"type": "Numbers", "count": 3, "title": "three"}""");
        var runtime = new GameRuntime(1);
        var scene = folder.Content.Levels.Load(folder.Level("Args", $$"""
            {"objects": [
              {"id": "tabs", "name": "Tabs", "components": [{"type": "Tabs"}]},
              {"name": "Button", "components": [{"type": "Button", "OnClick": [
                {"Target": {"ref": "tabs", "component": "Tabs"}, "Operation": "{{operation}}", "Argument": {{argument}}}]}]}
            ]}
            """));
        Assert.True(runtime.Scenes.LoadNow(scene));
        var tabs = scene.FindByName("Tabs")!.GetComponent<Tabs>()!;
        // Press goes through the button's list of calls, so this covers finding the operation by
        // name as well as passing the argument.
        scene.FindByName("Button")!.GetComponent<Button>()!.Press();
        object heard = Assert.Single(tabs.heard);
        object expected = operation switch
        {
            "Select" => 2,
            "Scale" => 1.5f,
            "Say" => "hello",
            "Toggle" => true,
            "Count" => folder.Content.Data.Get("Numbers"),
            _ => tabs,
        };
        Assert.Equal(expected, heard);
    }

    [Fact]
    public void An_argument_of_no_known_kind_is_a_fault_naming_the_field()
    {
        // A JSON array matches none of the supported kinds, so the level fails while loading and
        // not when the button is pressed.
        var fault = Assert.Throws<Deadlane.Engine.Scenes.ContentException>(() => folder.Content.Levels.Load(folder.Level("BadArg", """
            {"objects": [{"name": "Button", "components": [{"type": "Button", "OnClick": [{"Operation": "Open", "Argument": [1, 2]}]}]}]}
            """)));
        Assert.Contains("OnClick[0].Argument", fault.Message);
    }

    [Fact]
    public void A_copied_button_calls_the_copied_target_not_the_templates()
    {
        var runtime = new GameRuntime(1);
        runtime.Scenes.LoadNow(new Scene("T"));
        var template = new SceneObject("Panel");
        var door = template.AddComponent<Door>();
        var button = template.AddComponent<Button>();
        // Door and Button sit on the same object, so copying it copies both ends of the call.
        button.OnClick.Add(new UiCall(door, nameof(Door.Open)));
        button.OnClick[0].Invoke(button); // the template's call is now resolved against the template's door
        Assert.Equal(1, door.opened);

        var copy = runtime.Instantiate(template);
        // The earlier Invoke matters here: a resolved method carried over from the template would
        // still open the template's door, even with Target pointing at the copy.
        Assert.Same(copy.GetComponent<Door>(), copy.GetComponent<Button>()!.OnClick[0].Target);
        copy.GetComponent<Button>()!.Press();
        Assert.Equal(2, copy.GetComponent<Door>()!.opened); // the copy took the count with the rest of its fields
        Assert.Equal(1, door.opened);
        // The call record itself must be separate too, or editing one button's call would change
        // the other's.
        Assert.NotSame(button.OnClick[0], copy.GetComponent<Button>()!.OnClick[0]);
    }
}
