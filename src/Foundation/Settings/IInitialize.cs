namespace Foundation.Settings;

/// <summary>A settings asset that prepares itself each time it is handed out.</summary>
public interface IInitialize
{
    void OnCreatedRuntime();
}
