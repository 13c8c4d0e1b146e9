/*
 * Builds the C# text of one map's view struct. Write appends it from top to bottom, and
 * Subscriptions fills in the lines that attach or detach a receiver. The actions, the map and the
 * callbacks list are fields of the class that WrapperWriter writes, reached by names both writers
 * spell out, so a change to the naming in one must be made in the other.
 */
using System.Text;
using Deadlane.InputGenerator.Maps;

namespace Deadlane.InputGenerator.Writing;

/// <summary>
/// Writes a map's view struct ("PlayerActions"): a property per action, the map's enable and disable, and the
/// callbacks list that registers a receiver for every phase (started, performed, canceled) of every action.
/// </summary>
internal static class ViewWriter
{
    /// <summary>
    /// With "global::" the name resolves from the root, even when the wrapper's own namespace has a
    /// part called Deadlane.
    /// </summary>
    private const string Input = "global::Deadlane.Engine.Input.";
    private static readonly string[] phases = { "Started", "Performed", "Canceled" };

    public static string Write(InputMap file, ActionMap map)
    {
        string wrapper = "global::" + file.Namespace + "." + file.ClassName;
        string id = map.Name.Identifier;
        var w = new StringBuilder(CodeText.Header(file.FileName));
        w.Append("namespace ").Append(file.Namespace).Append("\n{\n");
        w.Append("    /// <summary>A view over one wrapper's \"").Append(CodeText.Xml(map.Name.Name)).Append("\" map; holds nothing but the wrapper.</summary>\n");
        w.Append("    public struct ").Append(map.StructName).Append("\n    {\n");
        w.Append("        private ").Append(wrapper).Append(" m_Wrapper;\n\n");
        w.Append("        public ").Append(map.StructName).Append('(').Append(wrapper).Append(" wrapper)\n        {\n            m_Wrapper = wrapper;\n        }\n\n");
        // The '@' lets an action have a keyword as its name, such as "event". For "Move" in map
        // "Player" the property returns m_Wrapper.m_Player_Move.
        foreach (var action in map.Actions)
            w.Append("        public ").Append(Input).Append("InputAction @").Append(action.Identifier).Append(" => m_Wrapper.m_").Append(id).Append('_').Append(action.Identifier).Append(";\n");
        if (map.Actions.Count > 0) w.Append('\n');

        w.Append("        public ").Append(Input).Append("InputActionMap Get()\n        {\n            return m_Wrapper.m_").Append(id).Append(";\n        }\n\n");
        w.Append("        public void Enable()\n        {\n            Get().Enable();\n        }\n\n");
        w.Append("        public void Disable()\n        {\n            Get().Disable();\n        }\n\n");
        w.Append("        public bool enabled => Get().Enabled;\n\n");
        w.Append("        public static implicit operator ").Append(Input).Append("InputActionMap(").Append(map.StructName).Append(" set)\n        {\n            return set.Get();\n        }\n\n");

        // The list lives in the wrapper because every read of a map's property makes a new struct,
        // and a list held there would be lost with it.
        string list = "m_Wrapper.m_" + id + "ActionsCallbackInterfaces";
        w.Append("        public void AddCallbacks(").Append(map.InterfaceName).Append(" instance)\n        {\n");
        // Without the Contains test a receiver added twice would be called twice for each phase.
        // The null test lets SetCallbacks(null) simply clear the list.
        w.Append("            if (instance == null || ").Append(list).Append(".Contains(instance)) return;\n");
        w.Append("            ").Append(list).Append(".Add(instance);\n");
        Subscriptions(w, map, "+=");
        w.Append("        }\n\n");
        // Leaves the list alone, because SetCallbacks calls this while enumerating it, and
        // changing a List inside a foreach throws.
        w.Append("        public void UnregisterCallbacks(").Append(map.InterfaceName).Append(" instance)\n        {\n");
        Subscriptions(w, map, "-=");
        w.Append("        }\n\n");
        w.Append("        public void RemoveCallbacks(").Append(map.InterfaceName).Append(" instance)\n        {\n");
        w.Append("            if (").Append(list).Append(".Remove(instance)) UnregisterCallbacks(instance);\n        }\n\n");
        w.Append("        public void SetCallbacks(").Append(map.InterfaceName).Append(" instance)\n        {\n");
        w.Append("            foreach (var item in ").Append(list).Append(") UnregisterCallbacks(item);\n");
        w.Append("            ").Append(list).Append(".Clear();\n");
        w.Append("            AddCallbacks(instance);\n        }\n");
        w.Append("    }\n}\n");
        return w.ToString();
    }

    private static void Subscriptions(StringBuilder w, ActionMap map, string op)
    {
        foreach (var action in map.Actions)
        foreach (var phase in phases)
            w.Append("            @").Append(action.Identifier).Append('.').Append(phase).Append(' ').Append(op).Append(" instance.On").Append(action.Identifier).Append(";\n");
    }
}
