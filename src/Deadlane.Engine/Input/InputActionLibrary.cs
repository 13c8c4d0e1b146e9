using Deadlane.Engine.Content;

namespace Deadlane.Engine.Input;

/// <summary>
/// The input action maps of one folder, by file name ("PlayerInput.inputactions"): for a game, assets/input/ of the
/// content in use (<see cref="GameContent.InputMaps"/>), so <c>--assets</c> picks the map as it picks the levels.
/// Contract: a file's text is read on its first <see cref="Load"/> and kept once it reads as an asset, so every
/// wrapper of a run builds from the same map; each Load builds a new asset from that text (see
/// <see cref="InputActionAsset.FromJson"/>) that names the file by its full path. A missing, unreadable or bad file is
/// one <see cref="Scenes.ContentException"/> line naming the file and the place, at every Load (it is not kept).
/// Safe to use from several threads (a settings file may be read beside a running game).
/// </summary>
public sealed class InputActionLibrary
{
    private static InputActionLibrary? located;
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

    public InputActionLibrary(string folder) => Folder = Path.GetFullPath(folder);

    public string Folder { get; }

    /// <summary>The full path of the map file <paramref name="fileName"/>, whether or not it exists.</summary>
    public string PathOf(string fileName) => Path.Combine(Folder, fileName);

    /// <summary>A new asset from the map <paramref name="fileName"/>, its actions updated by <paramref name="system"/> (null: the current one's).</summary>
    /// <exception cref="Scenes.ContentException">the file is missing, unreadable or not a valid asset</exception>
    public InputActionAsset Load(string fileName, InputSystem? system = null)
    {
        string file = PathOf(fileName);
        string? json;
        lock (texts) texts.TryGetValue(fileName, out json);
        bool fresh = json is null;
        json ??= ContentText.Read(file);
        var asset = InputActionAsset.FromJson(json, file, system);
        if (fresh)
            lock (texts) texts.TryAdd(fileName, json);
        return asset;
    }

    /// <summary>
    /// The library a wrapper made for <paramref name="system"/> reads from: that system's <see cref="InputSystem.Maps"/>
    /// (set when content is attached to its runtime), or with no system those of <see cref="InputSystem.Current"/>; failing
    /// both, the input folder of the assets <see cref="ContentRoot.Locate(string?)"/> finds for this process (a settings
    /// file read before any game exists, a bare input system in a test).
    /// </summary>
    /// <exception cref="Scenes.ContentException">it comes to locating the assets folder and none is found</exception>
    public static InputActionLibrary For(InputSystem? system)
        => (system ?? InputSystem.Current)?.Maps ?? (located ??= new InputActionLibrary(ContentRoot.Locate().InputFolder));

    public override string ToString() => Folder;
}
