using Deadlane.Engine.Scenes;

namespace Deadlane.Engine.Content;

/// <summary>
/// The rule every name and path of the content keeps: the build list's scene names and paths and its start, a
/// level's name, an object's id, name and tag, the template, component, layer, data record and asset names a file
/// gives, and the ids and child paths of its references. None holds a control character (NUL, a line break, a tab,
/// U+007F, U+0080..U+009F): such a name can only be damage, and a NUL would cut a path short for the system.
/// Contract: the name comes back unchanged, or one <see cref="ContentException"/> line names the place and the
/// character's code, never the raw text. Free text (a caption, a prompt) is no name and may break its lines.
/// </summary>
internal static class ContentNames
{
    public static string Checked(string name, string file, string? where, string? field)
    {
        for (int i = 0; i < name.Length; i++)
            if (char.IsControl(name[i]))
                throw new ContentException(file, where, field,
                    $"holds the control character U+{(int)name[i]:X4} at character {i + 1}; a name or path cannot hold one");
        return name;
    }

    public static string Checked(string name, in Site site) => Checked(name, site.File, site.Where, site.Field);
}
