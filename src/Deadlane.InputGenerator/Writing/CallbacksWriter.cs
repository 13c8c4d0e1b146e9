/*
 * Builds the C# text of one action map's callbacks interface in a single pass, from header to
 * closing braces.
 */
using System.Text;
using Deadlane.InputGenerator.Maps;

namespace Deadlane.InputGenerator.Writing;

/// <summary>Writes a map's callbacks interface ("IPlayerActions"): one method per action, called for each of its phases.</summary>
internal static class CallbacksWriter
{
    public static string Write(InputMap file, ActionMap map)
    {
        var w = new StringBuilder(CodeText.Header(file.FileName));
        w.Append("namespace ").Append(file.Namespace).Append("\n{\n");
        w.Append("    /// <summary>A receiver of the \"").Append(CodeText.Xml(map.Name.Name))
            .Append("\" map's actions: each method is called when its action starts, is performed and is canceled.</summary>\n");
        w.Append("    public interface ").Append(map.InterfaceName).Append("\n    {\n");
        // These names must match the ones ViewWriter subscribes: action "Move" gives OnMove in
        // both. The "On" also keeps a name such as "event" from being a keyword, so no '@' is
        // needed. A map without actions gives an empty interface.
        foreach (var action in map.Actions)
            w.Append("        void On").Append(action.Identifier).Append("(global::Deadlane.Engine.Input.InputAction.CallbackContext context);\n");
        w.Append("    }\n}\n");
        return w.ToString();
    }
}
