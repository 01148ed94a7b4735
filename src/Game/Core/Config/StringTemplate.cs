/*
 * Pairs a key with its text, both starting empty rather than null, and answers GetKey from the
 * key.
 */
using Foundation.Config;

namespace Game.Core.Config;

#pragma warning disable CA1051 // Table rows are data: public fields named as the table files name them.
/// <summary>An interface text.</summary>
public sealed class StringTemplate : IKey
{
    public string key = string.Empty;
    public string value = string.Empty;

    public string GetKey() => key;
}
