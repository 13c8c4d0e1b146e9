/*
 * Converts JSON values into .NET values, guided by the type of the member that receives them, and
 * sets them through reflection. BindFields walks a JSON object and hands each property to
 * BindMember, which calls Read and then sets the result; Read calls itself for nullables, arrays
 * and lists, and goes back to BindFields for plain records. A Site travels down with each call and
 * gains a field name or index, so a fault names the exact place. The first bad value throws, and
 * members set before it stay set. CheckRequired is a separate pass that has to run after binding,
 * since it looks at the values the target then holds.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Scenes;

namespace Deadlane.Engine.Content;

/// <summary>A place in a content file: the file, the object (or entry) and the field, for one-line faults.</summary>
internal readonly record struct Site(string File, string? Where, string? Field)
{
    /// <summary>
    /// Builds the exception without throwing it; callers write "throw s.Fault(...)", which also
    /// lets it stand on the right of ?? and in switch arms.
    /// </summary>
    public ContentException Fault(string problem) => new(File, Where, Field, problem);
    /// <summary>
    /// Replaces the field instead of extending it, so callers that want "Label.name" join the parts
    /// themselves.
    /// </summary>
    public Site At(string field) => this with { Field = field };
    /// <summary>
    /// Extends the field, so nesting adds up: "points" becomes "points[2]", and a number inside
    /// that element "points[2][0]".
    /// </summary>
    public Site Element(int index) => this with { Field = $"{Field}[{index}]" };
}

/// <summary>
/// Turns JSON values of one file into field values and sets fields by their names in code.
/// Scene references resolve through <see cref="findObject"/> (null in data files, which cannot hold any), a
/// template's references to its level's objects through <see cref="findLevelObject"/> (null but where a use
/// binds them). A template's reader hands component fields that name its level to <see cref="deferLevelBound"/>
/// instead of setting them.
/// </summary>
internal sealed partial class ValueReader
{
    private readonly GameContent content;
    /// <summary>
    /// Returns null for an unknown id, which becomes a fault; the delegate itself being null means
    /// no scene reference is allowed.
    /// </summary>
    private readonly Func<string, SceneObject?>? findObject;
    private readonly Func<string, SceneObject?>? findLevelObject;
    /// <summary>
    /// Receives the component, the member's name, its JSON and the site for later faults; when it
    /// is null, such fields are read at once like others.
    /// </summary>
    private readonly Action<Component, string, JsonElement, Site>? deferLevelBound;

    public ValueReader(GameContent content, Func<string, SceneObject?>? findObject,
        Func<string, SceneObject?>? findLevelObject = null, Action<Component, string, JsonElement, Site>? deferLevelBound = null)
    {
        this.content = content;
        this.findObject = findObject;
        this.findLevelObject = findLevelObject;
        this.deferLevelBound = deferLevelBound;
    }

    /// <summary>
    /// Sets every member of <paramref name="target"/> named in <paramref name="fields"/>, except the keys in
    /// <paramref name="reserved"/>. Field sites are "Label.name" (or "name" without a label).
    /// </summary>
    public void BindFields(object target, JsonElement fields, Site site, string? label, IReadOnlySet<string> reserved)
    {
        var members = BindableMembers.Of(target.GetType());
        // EnumerateObject yields a repeated key each time it occurs, so repeats have to be caught
        // here or the last one would silently win.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in fields.EnumerateObject())
        {
            // Reserved keys are skipped before the checks below, so they need not be members of
            // the target.
            if (reserved.Contains(property.Name)) continue;
            var at = site.At(label is null ? property.Name : $"{label}.{property.Name}");
            if (!seen.Add(property.Name)) throw at.Fault("is set twice");
            if (!members.ContainsKey(property.Name)) throw at.Fault($"is not a field of {target.GetType().Name}");
            // Only fields directly on a component are put off. The value is cloned because a
            // JsonElement can't be read once its JsonDocument is disposed, and the deferred field
            // is set after this call.
            if (deferLevelBound is not null && target is Component component && LevelBoundField.NamesLevel(property.Value))
                deferLevelBound(component, property.Name, property.Value.Clone(), at);
            else
                BindMember(target, property.Name, property.Value, at);
        }
    }

    /// <summary>Sets one member, already known to exist, from its value; <paramref name="at"/> names it in faults.</summary>
    public void BindMember(object target, string name, JsonElement json, Site at)
    {
        // The indexer throws KeyNotFoundException for an unknown name, so callers check the name
        // first, as BindFields does.
        var member = BindableMembers.Of(target.GetType())[name];
        // Read stays outside the try blocks: its faults already carry their own, often deeper,
        // site. A failed read also leaves the member as it was.
        object? value = Read(json, member.Type, at);
        try { member.Set(target, value); }
        catch (TargetInvocationException e) { throw at.Fault($"was refused: {OneLine(e.InnerException?.Message ?? e.Message)}"); }
        catch (ArgumentException e) { throw at.Fault($"was refused: {OneLine(e.Message)}"); }
    }

    /// <summary>Faults for members marked <see cref="RequiredAttribute"/> or <see cref="NotEmptyAttribute"/> that the content left unset.</summary>
    public static void CheckRequired(object target, Site site, string? label, Func<string, bool>? setLater = null)
    {
        foreach (var member in BindableMembers.Of(target.GetType()).Values)
        {
            // Checks the value now in the object, not whether the file named it, so a default
            // assigned in code satisfies the rule.
            if (!member.Required && !member.NotEmpty) continue;
            // Lets the caller excuse members whose value arrives after this check.
            if (setLater is not null && setLater(member.Name)) continue;
            var at = site.At(label is null ? member.Name : $"{label}.{member.Name}");
            object? value = member.Get(target);
            if (value is null) throw at.Fault(member.NotEmpty ? "must have at least one element" : "must be set");
            // Arrays and List<T> are both ICollection. A value that isn't one passes once it is
            // not null.
            if (member.NotEmpty && value is ICollection { Count: 0 }) throw at.Fault("must have at least one element");
        }
    }

    /// <summary>
    /// The order of the tests matters: exact types and special cases come before the broad ones,
    /// and the first match decides. A type that matches none is a fault.
    /// </summary>
    public object? Read(JsonElement v, Type t, Site s)
    {
        // A registered reader goes first, so it overrides the built-in handling and also receives
        // JSON null. For an int? field the nullable type is looked up first, then int by way of
        // the recursive call.
        if (content.ValueReaders.TryGet(t, out var custom)) return custom(v, new ContentValueSite(s.File, s.Where, s.Field));
        if (Nullable.GetUnderlyingType(t) is { } inner) return v.ValueKind == JsonValueKind.Null ? null : Read(v, inner, s);
        if (v.ValueKind == JsonValueKind.Null)
        {
            // Null is accepted for every reference type here; CheckRequired is what refuses it for
            // members that must be set.
            if (!t.IsValueType) return null;
            throw s.Fault($"cannot be null: it holds {Describe(t)}");
        }
        if (t == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Expected(s, "a string", v);
        if (t == typeof(bool))
            return v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Expected(s, "true or false", v) };
        // The bounds given to WholeNumber are those of the target type, so this cast and the ones
        // below lose nothing.
        if (t == typeof(int)) return (int)WholeNumber(v, s, int.MinValue, int.MaxValue);
        if (t == typeof(long)) return WholeNumber(v, s, long.MinValue, long.MaxValue);
        if (t == typeof(short)) return (short)WholeNumber(v, s, short.MinValue, short.MaxValue);
        if (t == typeof(byte)) return (byte)WholeNumber(v, s, byte.MinValue, byte.MaxValue);
        if (t == typeof(uint)) return (uint)WholeNumber(v, s, uint.MinValue, uint.MaxValue);
        if (t == typeof(float)) return Single(v, s);
        // Needs only to be finite; the LargestNumber limit applies to values read through Single.
        if (t == typeof(double))
            return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) ? d : throw Expected(s, "a number", v);
        if (t.IsEnum) return EnumValue(v, t, s);
        if (t == typeof(Vector2)) { var a = Floats(v, 2, s); return new Vector2(a[0], a[1]); }
        if (t == typeof(Vector3)) { var a = Floats(v, 3, s); return new Vector3(a[0], a[1], a[2]); }
        if (t == typeof(Vector4)) { var a = Floats(v, 4, s); return new Vector4(a[0], a[1], a[2], a[3]); }
        // Written in content as three angles, not as the four parts of a quaternion.
        if (t == typeof(Quaternion)) { var a = Floats(v, 3, s); return MathX.Euler(a[0], a[1], a[2]); }
        if (t == typeof(LayerMask)) return Mask(v, s);
        if (t == typeof(SceneObject)) return ObjectReference(v, s);
        if (t == typeof(Transform)) return TransformReference(v, s);
        // Only one-dimensional arrays; an array of higher rank falls through to the final fault.
        if (t.IsArray && t.GetArrayRank() == 1) return ArrayValue(v, t.GetElementType()!, s);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ListValue(v, t, s);
        // Every interface type is taken as a component reference. A field typed IList<int>
        // therefore lands here, since the list test above matches List<T> alone.
        if (typeof(Component).IsAssignableFrom(t) || t.IsInterface) return ComponentReference(v, t, s);
        // The asset types are tested before plain records; otherwise one with a public
        // parameterless constructor would be read as an inline object instead of looked up by
        // name.
        if (typeof(DataAsset).IsAssignableFrom(t)) return DataAssetReference(v, t, s);
        if (typeof(EngineAsset).IsAssignableFrom(t)) return EngineAssetValue(v, t, s);
        if (t == typeof(object)) return AnyValue(v, s);
        if (IsPlainRecord(t)) return PlainRecord(v, t, s);
        throw s.Fault($"holds {Describe(t)}, which content cannot set");
    }

    // ----- plain records: small classes an editor writes inline, such as a button's calls -----

    private static readonly HashSet<string> noReservedKeys = new();

    /// <summary>
    /// Abstract classes and those without a public parameterless constructor are out because
    /// PlainRecord could not create them. Enumerables are out so that an unsupported collection,
    /// such as a dictionary, gets the final fault and is not bound member by member.
    /// </summary>
    private static bool IsPlainRecord(Type t) =>
        t.IsClass && !t.IsAbstract && !typeof(Delegate).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null
        && t != typeof(object) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(t);

    private object PlainRecord(JsonElement v, Type t, Site s)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Expected(s, $"an object with the fields of {t.Name}", v);
        object record = Activator.CreateInstance(t)!;
        // The record's own field serves as the label, so a fault reads like "calls[0].target".
        // Members the JSON leaves out keep the values the constructor gave them.
        BindFields(record, v, s, s.Field, noReservedKeys);
        // Checked here because a caller's CheckRequired looks only at its own target's members and
        // does not descend into records.
        CheckRequired(record, s, s.Field);
        return record;
    }

    // ----- plain values -----

    /// <summary>
    /// A value whose kind the file decides (a button call's argument): a whole number is an int, another number a
    /// float, then a string, a bool, a data asset or a component.
    /// </summary>
    private object AnyValue(JsonElement v, Site s) => v.ValueKind switch
    {
        JsonValueKind.Number => v.TryGetInt32(out int whole) ? (object)whole : Single(v, s),
        JsonValueKind.String => v.GetString()!,
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Object when v.TryGetProperty("asset", out _) => DataAssetReference(v, typeof(DataAsset), s),
        JsonValueKind.Object when v.TryGetProperty("ref", out _) || v.TryGetProperty(LevelBoundField.Key, out _)
            => ComponentReference(v, typeof(Component), s),
        _ => throw Expected(s, "a number, a string, true or false, {\"asset\": name} or {\"ref\": id, \"component\": type}", v),
    };

    private static long WholeNumber(JsonElement v, Site s, long min, long max)
    {
        // TryGetInt64 refuses fractions, exponents and numbers beyond a long, so 3.0 and 1e3 end
        // in "expects a whole number". For a byte field 300 parses and gets the range fault
        // (0..255) instead.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n))
        {
            if (n < min || n > max) throw s.Fault($"{n} is out of range ({min}..{max})");
            return n;
        }
        throw Expected(s, "a whole number", v);
    }

    /// <summary>
    /// The largest size, scale, position or any other number a content file may give a float field: 10 km is far
    /// beyond any scene, and well inside what the physics can build a shape of (it fails near 1e16).
    /// </summary>
    public const float LargestNumber = 10_000f;

    private static float Single(JsonElement v, Site s)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d))
        {
            // Parsed as a double and then narrowed, so 1e300 becomes infinity and gets the first
            // message, while 20000 is finite and gets the second. Exactly 10000 or -10000 passes.
            float f = (float)d;
            if (!float.IsFinite(f)) throw s.Fault($"{MessageText.Shown(v.GetRawText())} is out of range for a float");
            if (MathF.Abs(f) > LargestNumber) throw s.Fault($"{MessageText.Shown(v.GetRawText())} is outside the range content may use (-{LargestNumber:0} to {LargestNumber:0})");
            return f;
        }
        throw Expected(s, "a number", v);
    }

    private static float[] Floats(JsonElement v, int count, Site s)
    {
        // The exact length is required, so callers can index the result up to count - 1 without a
        // check.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            throw Expected(s, $"an array of {count} numbers", v);
        var result = new float[count];
        int i = 0;
        // C# evaluates the index on the left before the right-hand side, so the i++ inside the
        // call still pairs each number with its own slot and site.
        foreach (var e in v.EnumerateArray()) result[i] = Single(e, s.Element(i++));
        return result;
    }

    private static object EnumValue(JsonElement v, Type t, Site s)
    {
        // Every enum takes a single name, and only a [Flags] enum takes an array of names. A JSON
        // number is refused for both.
        bool flags = t.IsDefined(typeof(FlagsAttribute), false);
        if (v.ValueKind == JsonValueKind.String) return EnumName(v.GetString()!, t, s);
        if (flags && v.ValueKind == JsonValueKind.Array)
        {
            ulong bits = 0;
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                var at = s.Element(i++);
                if (e.ValueKind != JsonValueKind.String) throw Expected(at, $"a name of {t.Name}", e);
                // Names are joined with OR: members worth 1 and 4 give 5. An empty array leaves 0.
                bits |= Convert.ToUInt64(EnumName(e.GetString()!, t, at), CultureInfo.InvariantCulture);
            }
            return Enum.ToObject(t, bits);
        }
        throw Expected(s, flags ? $"a name of {t.Name} or an array of names" : $"a name of {t.Name}", v);
    }

    private static object EnumName(string name, Type t, Site s)
    {
        // Names are compared exactly, case included, before Enum.Parse is called, because Parse
        // alone would also accept numeric text such as "3" and comma-separated lists.
        foreach (string n in Enum.GetNames(t))
            if (n == name) return Enum.Parse(t, n);
        throw s.Fault($"{MessageText.Quote(name)} is not one of {t.Name} ({string.Join(", ", Enum.GetNames(t))})");
    }

    private LayerMask Mask(JsonElement v, Site s)
    {
        // A number is taken as the mask's raw bits, not as a layer index.
        if (v.ValueKind == JsonValueKind.Number) return new LayerMask((int)WholeNumber(v, s, int.MinValue, int.MaxValue));
        if (v.ValueKind != JsonValueKind.Array) throw Expected(s, "an array of layer names or a whole number", v);
        int mask = 0, i = 0;
        foreach (var e in v.EnumerateArray())
        {
            var at = s.Element(i++);
            if (e.ValueKind != JsonValueKind.String) throw Expected(at, "a layer name", e);
            // Each name sets the bit at its layer's index: layers 0 and 3 give 1 | 8 = 9. An empty
            // array gives an empty mask.
            mask |= 1 << Layer(e.GetString()!, at);
        }
        return new LayerMask(mask);
    }

    /// <summary>The index of a layer the content's <see cref="GameContent.Layers"/> name; another name is a fault at <paramref name="s"/>.</summary>
    public int Layer(string name, Site s)
    {
        int index = content.Layers.IndexOf(name);
        return index >= 0 ? index : throw s.Fault($"{MessageText.Quote(name)} is not a layer");
    }

    // ----- collections -----

    private object ArrayValue(JsonElement v, Type elementType, Site s)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Expected(s, "an array", v);
        var array = Array.CreateInstance(elementType, v.GetArrayLength());
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // Elements follow the same rules as fields, so null is kept in an array of strings and
            // is a fault in an array of ints.
            array.SetValue(Read(e, elementType, s.Element(i)), i);
            i++;
        }
        return array;
    }

    private object ListValue(JsonElement v, Type listType, Site s)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Expected(s, "an array", v);
        var elementType = listType.GetGenericArguments()[0];
        // The length passed here is only the capacity; the list starts empty, which is why
        // elements are added and not assigned by index as in ArrayValue.
        var list = (IList)Activator.CreateInstance(listType, v.GetArrayLength())!;
        int i = 0;
        foreach (var e in v.EnumerateArray()) list.Add(Read(e, elementType, s.Element(i++)));
        return list;
    }

    /// <summary>
    /// Makes a misspelled key a fault instead of something quietly ignored. The caller must already
    /// know that v is an object, because EnumerateObject throws on other kinds.
    /// </summary>
    private static void OnlyKeys(JsonElement v, Site s, string shape, params string[] keys)
    {
        foreach (var p in v.EnumerateObject())
            if (Array.IndexOf(keys, p.Name) < 0) throw s.Fault($"has {MessageText.Quote(p.Name)}, but a value here is {shape}");
    }

    // ----- messages -----

    public static ContentException Expected(Site s, string what, JsonElement got) => s.Fault($"expects {what}, got {DescribeJson(got)}");

    /// <summary>
    /// Arrays and objects are summed up, not printed, which keeps a fault to one line however large
    /// the value is. Numbers are shown as the file wrote them.
    /// </summary>
    public static string DescribeJson(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the string {MessageText.Quote(v.GetString())}",
        JsonValueKind.Number => $"the number {MessageText.Shown(v.GetRawText())}",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"an array of {v.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        _ => v.ValueKind.ToString(),
    };

    private static string Describe(Type t) => t.IsArray ? $"an array of {t.GetElementType()!.Name}" : $"a {t.Name}";

    /// <summary>
    /// Exception messages from setters may span lines; each line break, CR LF included, becomes one
    /// space.
    /// </summary>
    public static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
