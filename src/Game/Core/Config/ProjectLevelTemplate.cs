/*
 * Holds one row whose hire time, hire price and NeedNum are ints, while Price, ExpNeed and Need
 * stay text that this class does not parse.
 */
using Foundation.Config;

namespace Game.Core.Config;

#pragma warning disable CA1051 // Table rows are data: public fields named as the table files name them.
/// <summary>Contract terms of a project level.</summary>
public sealed class ProjectLevelTemplate : IKey
{
    public string key = string.Empty;
    public string Icon = string.Empty;
    public int HireTime;
    public int HirePrice;
    public int NeedNum;
    public string Price = string.Empty;
    public string ExpNeed = string.Empty;
    public string Need = string.Empty;

    public string GetKey() => key;
}
