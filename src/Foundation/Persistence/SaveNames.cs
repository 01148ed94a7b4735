namespace Foundation.Persistence;

/// <summary>
/// Library and class names exactly as the save files carry them. The files were first written by the game's original
/// runtime, so the names are that runtime's, not this program's: record classes by their bare names in the game's
/// library, the bindable value in its own library, and collection classes in the standard library.
/// </summary>
public static class SaveNames
{
    public const string GameLibrary = "Assembly-Velmora, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public const string BindableLibrary = "Sorvanti, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public const string SystemLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    public const string BindableClass = "Sorvanti.BindableProperty`1";

    public const string ListClass = "System.Collections.Generic.List`1";

    public const string DictionaryClass = "System.Collections.Generic.Dictionary`2";

    public const string PairClass = "System.Collections.Generic.KeyValuePair`2";

    public const string ComparerClass = "System.Collections.Generic.GenericEqualityComparer`1";

    /// <summary>"Name, Library": the form a generic argument takes inside square brackets.</summary>
    public static string Qualified(string name, string library) => name + ", " + library;

    /// <summary>"Class`N[[arg1],[arg2]]" from fully qualified arguments.</summary>
    public static string Generic(string genericClass, params string[] qualifiedArguments) =>
        genericClass + "[" + string.Join(",", qualifiedArguments.Select(a => "[" + a + "]")) + "]";
}
