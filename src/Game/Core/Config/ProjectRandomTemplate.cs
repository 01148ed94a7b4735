/*
 * Holds one draw rule, with level and Num as ints while Weight and NextRoom stay text that this
 * class does not parse.
 */
using Foundation.Config;

namespace Game.Core.Config;

#pragma warning disable CA1051 // Table rows are data: public fields named as the table files name them.
/// <summary>A rule of the signable-project draw.</summary>
public sealed class ProjectRandomTemplate : IKey
{
    public string key = string.Empty;
    public int level;
    public string Weight = string.Empty;
    public string NextRoom = string.Empty;
    public int Num;

    public string GetKey() => key;
}
