/*
 * Converts the ad behaviour between its text form and a value: TryParse matches case-sensitive
 * words or a prefixed number, and ToString writes the same forms back. Both use the invariant
 * culture, so the decimal separator is a point whatever the machine's locale.
 */
using System.Globalization;

namespace Deadlane.Engine.Ads;

/// <summary>
/// The simulated network's behaviour, written as in the settings file and on the command line:
/// <c>ready</c>, <c>after:SECONDS</c> (0 to 3600, a plain decimal number), <c>never</c> or <c>fail</c>.
/// </summary>
public readonly record struct AdBehaviour(AdFill Fill, float Seconds)
{
    public const float MaxSeconds = 3600f;
    public const string Syntax = "ready, after:SECONDS, never or fail";

    public static AdBehaviour Ready => new(AdFill.Ready, 0f);
    public static AdBehaviour Never => new(AdFill.Never, 0f);
    public static AdBehaviour Fail => new(AdFill.Fail, 0f);
    public static AdBehaviour After(float seconds) => new(AdFill.After, seconds);

    public static bool TryParse(string? text, out AdBehaviour behaviour)
    {
        // A failed parse leaves this default, which equals Ready because that fill is zero, so
        // callers must check the result.
        behaviour = default;
        switch (text)
        {
            case "ready": behaviour = Ready; return true;
            case "never": behaviour = Never; return true;
            case "fail": behaviour = Fail; return true;
            case null: return false;
        }
        const string prefix = "after:";
        if (!text.StartsWith(prefix, StringComparison.Ordinal)) return false;
        string number = text[prefix.Length..];
        // Only digits and a point pass: "after:2.5" gives 2.5, while signs, spaces and exponents
        // are refused.
        if (!float.TryParse(number, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float seconds)) return false;
        // Written as a negated range so that NaN, which fails every comparison, is refused too.
        if (!(seconds >= 0f && seconds <= MaxSeconds)) return false;
        behaviour = After(seconds);
        return true;
    }

    /// <summary>
    /// Seconds round to three decimals, so 1.23456 becomes "after:1.235".
    /// </summary>
    public override string ToString() => Fill switch
    {
        AdFill.Ready => "ready",
        AdFill.Never => "never",
        AdFill.Fail => "fail",
        _ => "after:" + Seconds.ToString("0.###", CultureInfo.InvariantCulture),
    };
}
