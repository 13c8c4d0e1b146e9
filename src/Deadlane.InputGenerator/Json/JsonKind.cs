/*
 * Tags each JsonNode; True and False stand apart, carrying their own value.
 */
namespace Deadlane.InputGenerator.Json;

internal enum JsonKind
{
    Object,
    Array,
    String,
    Number,
    True,
    False,
    Null,
}
