using System.Reflection;
using System.Text.Json;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Scenes;

namespace Deadlane.Engine.Content;

/// <summary>
/// The data assets of assets/data/: NAME.json holds <c>{"type": "TypeName", "name": "NAME", ...fields}</c>
/// ("name" may be left out; when given it must be the file's name). Types are the concrete
/// <see cref="DataAsset"/> subclasses of the registered assemblies, by simple name.
/// Contract: each asset is read once, on first use, and the one instance is shared by every holder; fields
/// bind by their names in code as in levels, except that a data asset refers to no scene object. Members
/// marked <see cref="RequiredAttribute"/> or <see cref="NotEmptyAttribute"/> are checked when the file is
/// read. A bad file is one <see cref="ContentException"/> line naming the file and the field, and is not kept.
/// </summary>
public sealed class DataAssetLibrary
{
    private static readonly HashSet<string> reserved = new(StringComparer.Ordinal) { "type", "name" };

    private readonly GameContent content;
    private readonly TypeIndex types = new(typeof(DataAsset));
    private readonly Dictionary<string, DataAsset> loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);
    private Dictionary<string, string>? files;

    internal DataAssetLibrary(GameContent content) => this.content = content;

    internal void AddAssembly(Assembly assembly) => types.AddAssembly(assembly);

    private IReadOnlyDictionary<string, string> Files => files ??= ContentRoot.ListJson(content.Root.DataFolder);

    /// <summary>Whether a file has the name; a miss reads the folder again, since files may have been added since.</summary>
    private bool HasFile(string name)
    {
        if (Files.ContainsKey(name)) return true;
        files = ContentRoot.ListJson(content.Root.DataFolder);
        return files.ContainsKey(name);
    }

    public IEnumerable<string> Names => Files.Keys.OrderBy(n => n, StringComparer.Ordinal);

    public bool Contains(string name) => HasFile(name);

    /// <summary>The asset named <paramref name="name"/>; <see cref="KeyNotFoundException"/> when there is no such file.</summary>
    public DataAsset Get(string name) => Find(name) ?? throw new KeyNotFoundException($"no data asset is named {MessageText.Quote(name)}");

    /// <summary>The asset named <paramref name="name"/> as a <typeparamref name="T"/>; a file of another type is a <see cref="ContentException"/>.</summary>
    public T Get<T>(string name) where T : DataAsset
    {
        var asset = Get(name);
        return asset as T ?? throw new ContentException(Files[name], null, "type", $"is {asset.GetType().Name}, and a {typeof(T).Name} was asked for");
    }

    /// <summary>The asset, read on first use, or null when no file has the name.</summary>
    public DataAsset? Find(string name)
    {
        if (loaded.TryGetValue(name, out var asset)) return asset;
        if (!HasFile(name)) return null;
        string file = Files[name];
        if (!loading.Add(name)) throw new ContentException(file, null, null, "refers to itself through other data assets");
        try
        {
            asset = Read(name, file);
            loaded[name] = asset;
            return asset;
        }
        finally
        {
            loading.Remove(name);
        }
    }

    /// <summary>Reads every data asset now, so that a content check reports the first bad one.</summary>
    public void LoadAll()
    {
        foreach (var name in Names) Find(name);
    }

    private DataAsset Read(string name, string file)
    {
        using var doc = ContentJson.ReadFile(file);
        var root = doc.RootElement;
        var site = new Site(file, null, null);
        if (root.ValueKind != JsonValueKind.Object) throw ValueReader.Expected(site, "an object", root);
        if (!root.TryGetProperty("type", out var typeName)) throw site.At("type").Fault("is missing");
        if (typeName.ValueKind != JsonValueKind.String) throw ValueReader.Expected(site.At("type"), "a data asset type name", typeName);
        var type = types.Find(ContentNames.Checked(typeName.GetString()!, site.At("type")), "data asset type", out string? problem) ?? throw site.At("type").Fault(problem!);
        if (root.TryGetProperty("name", out var given) && (given.ValueKind != JsonValueKind.String || given.GetString() != name))
            throw site.At("name").Fault($"must be {MessageText.Quote(name)}, the file's name, got {ValueReader.DescribeJson(given)}");

        DataAsset asset;
        try { asset = (DataAsset)Activator.CreateInstance(type)!; }
        catch (TargetInvocationException e) { throw site.Fault($"{type.Name} could not be made: {ValueReader.OneLine(e.InnerException?.Message ?? e.Message)}"); }
        asset.Name = name;
        var values = new ValueReader(content, findObject: null);
        values.BindFields(asset, root, site, label: null, reserved);
        ValueReader.CheckRequired(asset, site, label: null);
        return asset;
    }
}
