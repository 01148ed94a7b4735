/*
 * Carries one table row as plain mutable fields, identified by its text key.
 */
using Foundation.Config;

namespace Game.Core.Config;

#pragma warning disable CA1051 // Table rows are data: public fields named as the table files name them.
/// <summary>A storm stage.</summary>
public sealed class DisasterTriggerTemplate : IKey
{
    public string key = string.Empty;
    public float Type;
    public int PlayLevel;
    public int CountDown;
    public int CdTime;

    /// <summary>
    /// Reads the field at each call, so it follows later changes.
    /// </summary>
    public string GetKey() => key;
}
