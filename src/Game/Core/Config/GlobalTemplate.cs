/*
 * Carries one row holding a float and a text side by side, and hands out its key unchanged through
 * IKey.
 */
using Foundation.Config;

namespace Game.Core.Config;

#pragma warning disable CA1051 // Table rows are data: public fields named as the table files name them.
/// <summary>A named global value.</summary>
public sealed class GlobalTemplate : IKey
{
    public string key = string.Empty;
    public string remark = string.Empty;
    public float g_num;
    public string g_str = string.Empty;

    public string GetKey() => key;
}
