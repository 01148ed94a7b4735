namespace Foundation.Config;

/// <summary>
/// Base of a configuration table: a data asset of rows, each with a text key, held per language both as an array in
/// table order and as a map by key. Rows are found by key parts joined with ":". The maps and lookups are those of
/// <see cref="TableCollection{T}"/>.
/// <para>Rules for a table class that derives from it:</para>
/// <list type="bullet">
/// <item>Hold the asset's rows in a public field (the loaded file is <c>{"data":[rows]}</c>).</item>
/// <item>Override <c>rawData</c> and <c>msData</c> to create the set "english" from those rows on first use
/// (<c>CreateRawData</c> and <c>CreateKeyedData</c> do exactly that) and return the same map after.</item>
/// <item>Override <c>GetLanguage</c> with the current language's lower-case name; the base gives "", so a table that
/// does not override it answers from "english".</item>
/// <item>Add or drop further sets only through <c>InstallSet</c> and <c>RemoveSet</c>; the lookups never change the
/// maps.</item>
/// </list>
/// </summary>
/// <typeparam name="T">The row class.</typeparam>
public abstract class EngineTableCollection<T> : TableCollection<T>
    where T : class, IKey;
