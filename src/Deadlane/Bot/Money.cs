/*
 * Skips to the first digit of a label and reads that one run of digits, failing when there is
 * none.
 */
namespace Deadlane.Bot;

/// <summary>Reads "$ 5" or "$4" as a player would.</summary>
public static class Money
{
    public static bool TryRead(string? text, out int amount)
    {
        amount = 0;
        if (string.IsNullOrEmpty(text)) return false;
        int i = 0;
        while (i < text.Length && !char.IsDigit(text[i])) i++;
        if (i == text.Length) return false;
        int value = 0;
        // Stops at the next non-digit: "$ 12 x" gives 1, then 12.
        for (; i < text.Length && char.IsDigit(text[i]); i++) value = value * 10 + (text[i] - '0');
        amount = value;
        return true;
    }
}
