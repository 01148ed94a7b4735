/*
 * Holds one row whose whole curve sits in the single text Values, which this class hands on
 * unparsed.
 */
using Foundation.Config;

namespace Game.Core.Config;

#pragma warning disable CA1051 // Table rows are data: public fields named as the table files name them.
/// <summary>The experience curve of a room.</summary>
public sealed class RoomProgressTemplate : IKey
{
    public string key = string.Empty;
    public string Values = string.Empty;

    public string GetKey() => key;
}
