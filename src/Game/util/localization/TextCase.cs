/*
 * Chooses the casing LocalizedText.Refresh applies, by the language's culture, after placeholders
 * are filled.
 */
namespace Tesk;

public enum TextCase
{
    NormalCase = 0,
    UpperCase = 1,
    LowerCase = 2,
}
