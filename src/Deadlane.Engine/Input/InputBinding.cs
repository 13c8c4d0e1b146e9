namespace Deadlane.Engine.Input;

/// <summary>
/// One binding of an action as the asset states it, or, with only some fields set, a mask that picks
/// bindings out: every field set on a mask must match (names, paths and actions ignoring letter case;
/// groups when the two semicolon lists share an entry). The composite flags never take part in matching.
/// </summary>
public readonly struct InputBinding
{
    public string? Name { get; init; }
    public Guid? Id { get; init; }
    public string? Path { get; init; }
    public string? Interactions { get; init; }
    public string? Processors { get; init; }

    /// <summary>Control schemes the binding belongs to, separated by semicolons, kept exactly as written (";Gamepad").</summary>
    public string? Groups { get; init; }

    /// <summary>Name of the action the binding feeds.</summary>
    public string? Action { get; init; }

    public bool IsComposite { get; init; }
    public bool IsPartOfComposite { get; init; }

    /// <summary>A mask that matches the bindings of one control scheme's group.</summary>
    public static InputBinding MaskByGroup(string group) => new() { Groups = group };

    /// <summary>Whether <paramref name="binding"/> matches this mask.</summary>
    public bool Matches(in InputBinding binding)
    {
        if (Name is not null && !string.Equals(Name, binding.Name, StringComparison.OrdinalIgnoreCase)) return false;
        if (Id is not null && Id != binding.Id) return false;
        if (Path is not null && !string.Equals(Path, binding.Path, StringComparison.OrdinalIgnoreCase)) return false;
        if (Action is not null && !string.Equals(Action, binding.Action, StringComparison.OrdinalIgnoreCase)) return false;
        if (Interactions is not null && !string.Equals(Interactions, binding.Interactions, StringComparison.Ordinal)) return false;
        if (Processors is not null && !string.Equals(Processors, binding.Processors, StringComparison.Ordinal)) return false;
        if (Groups is not null && !GroupsOverlap(Groups, binding.Groups)) return false;
        return true;
    }

    /// <summary>Whether the group lists share a non-empty entry; an empty mask list matches a binding without groups.</summary>
    private static bool GroupsOverlap(string mask, string? groups)
    {
        ReadOnlySpan<char> rest = mask;
        bool maskHasEntry = false;
        while (NextEntry(ref rest, out var entry))
        {
            maskHasEntry = true;
            ReadOnlySpan<char> other = groups;
            while (NextEntry(ref other, out var candidate))
                if (entry.Equals(candidate, StringComparison.OrdinalIgnoreCase)) return true;
        }
        if (maskHasEntry) return false;
        ReadOnlySpan<char> none = groups;
        return !NextEntry(ref none, out _);
    }

    /// <summary>Takes the next non-empty entry of a semicolon list, trimmed.</summary>
    private static bool NextEntry(ref ReadOnlySpan<char> list, out ReadOnlySpan<char> entry)
    {
        while (!list.IsEmpty)
        {
            int cut = list.IndexOf(';');
            var piece = (cut < 0 ? list : list[..cut]).Trim();
            list = cut < 0 ? ReadOnlySpan<char>.Empty : list[(cut + 1)..];
            if (!piece.IsEmpty) { entry = piece; return true; }
        }
        entry = default;
        return false;
    }

    public override string ToString()
    {
        string kind = IsComposite ? " (composite)" : IsPartOfComposite ? " (part)" : "";
        string name = string.IsNullOrEmpty(Name) ? "" : Name + ": ";
        return $"{name}{Path}{kind} -> {Action} [{Groups}]";
    }
}
