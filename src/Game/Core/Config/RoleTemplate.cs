/*
 * Holds one character row: an int RoleType that is zero unless set, and the model's path as
 * unchecked text.
 */
using Foundation.Config;

namespace Game.Core.Config;

#pragma warning disable CA1051 // Table rows are data: public fields named as the table files name them.
/// <summary>A character model.</summary>
public sealed class RoleTemplate : IKey
{
    public string key = string.Empty;
    public int RoleType;
    public string ModelPath = string.Empty;

    public string GetKey() => key;
}
