/*
 * Builds the C# text of a map file's wrapper class. Write appends the fields first, then the
 * constructors that fill them, the fixed PassThrough members, and last a property per map and per
 * control scheme. Identifiers from the map shape the member names, while the names as the file
 * gives them go into the lookups, so "Keyboard&Mouse" is searched for but KeyboardMouse is
 * declared. The fields written here are read by the structs from ViewWriter, and the list fields
 * hold the interfaces from CallbacksWriter.
 */
using System.Text;
using Deadlane.InputGenerator.Maps;

namespace Deadlane.InputGenerator.Writing;

/// <summary>
/// Writes the wrapper class of a map file: a field per map and action, looked up once when a wrapper is made from the
/// map the game reads at run time, a property per map giving its view, a property per control scheme, and the
/// asset's own operations passed through.
/// </summary>
internal static class WrapperWriter
{
    /// <summary>
    /// Has to stay a constant, since the constant PassThrough is put together from it.
    /// </summary>
    private const string Input = "global::Deadlane.Engine.Input.";

    public static string Write(InputMap file)
    {
        // Line ends are written as "\n" throughout, so those written here do not depend on the
        // system the build runs on.
        var w = new StringBuilder(CodeText.Header(file.FileName));
        w.Append("namespace ").Append(file.Namespace).Append("\n{\n");
        w.Append("    /// <summary>\n");
        w.Append("    /// Typed access to ").Append(CodeText.Xml(file.FileName)).Append(": ").Append(Contents(file)).Append(".\n");
        w.Append("    /// Every wrapper builds its own copy of the asset from the map in the assets folder's input/ (see InputActionLibrary),\n");
        w.Append("    /// so wrappers enable and disable independently; remapped controls are the input system's, so every copy follows them.\n");
        w.Append("    /// </summary>\n");
        // Being partial, the class can be given further members by the project that uses it.
        w.Append("    public partial class ").Append(file.ClassName)
            .Append(" : global::System.IDisposable, global::System.Collections.Generic.IEnumerable<").Append(Input).Append("InputAction>\n    {\n");
        w.Append("        /// <summary>The map file the wrapper reads, by its name in the assets folder's input/.</summary>\n");
        // The constructor passes this constant to Load, so the file read at run time has the name
        // of the one the wrapper was written from.
        w.Append("        public const string sourceName = ").Append(CodeText.Literal(file.FileName)).Append(";\n\n");
        w.Append("        public readonly ").Append(Input).Append("InputActionAsset asset;\n");
        // The fields are public because the view structs are separate types and read them through
        // the wrapper. Map "Player" with action "Move" gives m_Player,
        // m_PlayerActionsCallbackInterfaces and m_Player_Move.
        foreach (var map in file.Maps)
        {
            string id = map.Name.Identifier;
            w.Append("        public readonly ").Append(Input).Append("InputActionMap m_").Append(id).Append(";\n");
            // The initializer creates the list before the constructor's body runs, so a view never
            // finds it null. Only the reference is readonly; the views add and remove receivers.
            w.Append("        public readonly global::System.Collections.Generic.List<").Append(map.InterfaceName).Append("> m_").Append(id)
                .Append("ActionsCallbackInterfaces = new global::System.Collections.Generic.List<").Append(map.InterfaceName).Append(">();\n");
            foreach (var action in map.Actions)
                w.Append("        public readonly ").Append(Input).Append("InputAction m_").Append(id).Append('_').Append(action.Identifier).Append(";\n");
        }
        // -1 marks an index not looked up yet; 0 could not, as it is the first scheme's index.
        foreach (var scheme in file.Schemes)
            w.Append("        public int m_").Append(scheme.Identifier).Append("SchemeIndex = -1;\n");

        w.Append("\n        /// <summary>A wrapper whose actions attach, when enabled, to the current runtime's input system.</summary>\n");
        // Chains to the other constructor with null, which keeps the loading and lookups in one
        // place.
        w.Append("        public ").Append(file.ClassName).Append("() : this(null)\n        {\n        }\n\n");
        w.Append("        /// <summary>A wrapper updated by <paramref name=\"system\"/> (a component passes its runtime's), built from the map that system's content reads.</summary>\n");
        w.Append("        /// <exception cref=\"global::Deadlane.Engine.Scenes.ContentException\">the map file is missing, bad, or lacks a map or action named here</exception>\n");
        w.Append("        public ").Append(file.ClassName).Append('(').Append(Input).Append("InputSystem? system)\n        {\n");
        // Must come before the lookups, which all start from the asset.
        w.Append("            asset = ").Append(Input).Append("InputActionLibrary.For(system).Load(sourceName, system);\n");
        // Each map's field is assigned before its actions, because the action lookups go through
        // it. Searching in the map and not the whole asset lets two maps each have an action
        // "Move" and get their own.
        foreach (var map in file.Maps)
        {
            string id = map.Name.Identifier;
            // throwIfNotFound makes a map that was renamed or removed after the build fail when
            // the wrapper is made, not later at first use. The '!' merely tells the compiler that
            // the result is not null.
            w.Append("            m_").Append(id).Append(" = asset.FindActionMap(").Append(CodeText.Literal(map.Name.Name)).Append(", throwIfNotFound: true)!;\n");
            foreach (var action in map.Actions)
                w.Append("            m_").Append(id).Append('_').Append(action.Identifier).Append(" = m_").Append(id)
                    .Append(".FindAction(").Append(CodeText.Literal(action.Name)).Append(", throwIfNotFound: true)!;\n");
        }
        w.Append("        }\n\n");

        // The names in this block are also listed in MapReader's wrapperMembers, which refuses a
        // map or scheme whose property would repeat one. A member added to the block must be added
        // there too.
        w.Append(PassThrough);
        // The '@' allows a map called "default" or another keyword. A view made on each read costs
        // little, as it holds just the wrapper reference.
        foreach (var map in file.Maps)
            w.Append("\n        public ").Append(map.StructName).Append(" @").Append(map.Name.Identifier).Append(" => new ").Append(map.StructName).Append("(this);\n");
        foreach (var scheme in file.Schemes)
        {
            // Must be spelled like the field declared above. The property's "Scheme" ending means
            // its name cannot be a keyword, so it goes without '@'.
            string index = "m_" + scheme.Identifier + "SchemeIndex";
            w.Append("\n        public ").Append(Input).Append("InputControlScheme ").Append(scheme.Identifier).Append("Scheme\n        {\n            get\n            {\n");
            // The lookup waits until the property is first read and its index is then kept: if the
            // scheme is found at 1, later reads go straight to ControlSchemes[1]. Making a wrapper
            // therefore does not search for schemes.
            w.Append("                if (").Append(index).Append(" == -1) ").Append(index).Append(" = asset.FindControlSchemeIndex(").Append(CodeText.Literal(scheme.Name)).Append(");\n");
            w.Append("                return asset.ControlSchemes[").Append(index).Append("];\n            }\n        }\n");
        }
        w.Append("    }\n}\n");
        return w.ToString();
    }

    /// <summary>"its map "Player" with the actions "Move" and "Pause"", for the class's summary.</summary>
    private static string Contents(InputMap file)
    {
        // Without this case the summary would have nothing between its colon and full stop.
        if (file.Maps.Count == 0) return "no action maps";
        // One action gives "the action", two or more "the actions", and a map whose "actions" is
        // absent or empty reads "no actions". Several maps are joined by "; ".
        var parts = file.Maps.Select(m =>
            $"the map \"{CodeText.Xml(m.Name.Name)}\" with " + (m.Actions.Count == 0 ? "no actions" : $"the action{(m.Actions.Count == 1 ? "" : "s")} {CodeText.Quoted(m.Actions.Select(a => a.Name).ToList())}"));
        return string.Join("; ", parts);
    }

    /// <summary>The asset's operations, the same for every wrapper.</summary>
    private const string PassThrough =
        "        public void Dispose()\n" +
        "        {\n" +
        "            asset.Dispose();\n" +
        "        }\n\n" +
        "        public " + Input + "InputBinding? bindingMask\n" +
        "        {\n" +
        "            get => asset.BindingMask;\n" +
        "            set => asset.BindingMask = value;\n" +
        "        }\n\n" +
        "        public global::System.Collections.Generic.IReadOnlyList<" + Input + "InputDeviceKind>? devices\n" +
        "        {\n" +
        "            get => asset.Devices;\n" +
        "            set => asset.Devices = value;\n" +
        "        }\n\n" +
        "        public global::System.Collections.Generic.IReadOnlyList<" + Input + "InputControlScheme> controlSchemes => asset.ControlSchemes;\n\n" +
        "        public bool Contains(" + Input + "InputAction action)\n" +
        "        {\n" +
        "            return asset.Contains(action);\n" +
        "        }\n\n" +
        "        public global::System.Collections.Generic.IEnumerator<" + Input + "InputAction> GetEnumerator()\n" +
        "        {\n" +
        "            return asset.GetEnumerator();\n" +
        "        }\n\n" +
        "        global::System.Collections.IEnumerator global::System.Collections.IEnumerable.GetEnumerator()\n" +
        "        {\n" +
        "            return GetEnumerator();\n" +
        "        }\n\n" +
        "        public void Enable()\n" +
        "        {\n" +
        "            asset.Enable();\n" +
        "        }\n\n" +
        "        public void Disable()\n" +
        "        {\n" +
        "            asset.Disable();\n" +
        "        }\n\n" +
        "        public global::System.Collections.Generic.IEnumerable<" + Input + "InputBinding> bindings => asset.Bindings;\n\n" +
        "        public " + Input + "InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false)\n" +
        "        {\n" +
        "            return asset.FindAction(actionNameOrId, throwIfNotFound);\n" +
        "        }\n\n" +
        "        public int FindBinding(" + Input + "InputBinding bindingMask, out " + Input + "InputAction? action)\n" +
        "        {\n" +
        "            return asset.FindBinding(bindingMask, out action);\n" +
        "        }\n\n" +
        "        public int FindBinding(global::System.Guid bindingId, out " + Input + "InputAction? action)\n" +
        "        {\n" +
        "            return asset.FindBinding(bindingId, out action);\n" +
        "        }\n";
}
