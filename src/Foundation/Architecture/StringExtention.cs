/*
 * Null tests callable on a null string, since extension calls are static.
 */
namespace Foundation.Architecture;

public static class StringExtention
{
    public static bool IsNullOrEmpty(this string? text) => string.IsNullOrEmpty(text);

    public static bool IsNotNullAndEmpty(this string? text) => !string.IsNullOrEmpty(text);
}
