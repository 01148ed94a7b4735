using Engine.Core;
using Foundation.Architecture;
using Foundation.Persistence;

namespace Game.Core.Models;

/// <summary>
/// A save model over one record: at its registration it reads its file or, when there is none, builds the first-run
/// record. Rules for subclasses: name the file in <see cref="GetModelName"/> and build the first-run record in
/// <see cref="CreateFirstRunData"/>; a stored record is used as stored, except for the holes the file format allows
/// (filled before anything reads the record) and the entries that <see cref="DropStaleEntries"/> removes.
/// </summary>
public abstract class SaveModel<T> : ManagedModel<T> where T : class
{
    protected IPersistentFile? _saveTool;

    protected override void OnInit()
    {
        _saveTool = this.GetUtility<IPersistentFile>();
        var stored = _saveTool?.Read<T>(GetModelName());
        if (stored is not null)
        {
            FillMissingValues(stored);
            DropStaleEntries(stored);
        }
        Data = stored ?? CreateFirstRunData();
    }

    private void FillMissingValues(T stored)
    {
        var filled = MissingSaveValues.Fill(stored, CreateFirstRunData);
        if (filled.Count > 0)
            Log.Warning($"The saved \"{GetModelName()}\" holds nothing for {string.Join(", ", filled)}: a missing value starts as in a new game, an empty entry is left out.");
    }

    protected abstract T CreateFirstRunData();

    /// <summary>
    /// Removes from a record just read the entries that name what the tables no longer hold (a save of another content
    /// version), logging each by name, so that no later step trips over them; the rest of the record stands. The file
    /// keeps them until the model is next written.
    /// </summary>
    protected virtual void DropStaleEntries(T stored)
    {
    }
}
