namespace Foundation.Config;

/// <summary>A configuration-table row: every row has one text key, unique within its table.</summary>
public interface IKey
{
    string GetKey();
}
