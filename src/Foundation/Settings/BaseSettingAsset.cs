using Engine.Core;
using Engine.Resources;

namespace Foundation.Settings;

/// <summary>
/// Base of a settings asset that is its own singleton: the resource named after the class ("TimeSettingAsset"), or,
/// when none ships, a new instance with the constructor's defaults. The asset is held for the whole process.
/// <para>Rules for subclasses:</para>
/// <list type="bullet">
/// <item>Give every field its default in the constructor or initialiser: those are the values when no resource ships.</item>
/// <item>Keep public fields for data that the resource file sets; keep run-time state private.</item>
/// <item><see cref="OnCreatedRuntime"/> runs on every access to <see cref="Instance"/>, so it must be cheap and safe to
/// repeat.</item>
/// </list>
/// </summary>
/// <typeparam name="T">The concrete settings class.</typeparam>
public abstract class BaseSettingAsset<T> : IInitialize
    where T : BaseSettingAsset<T>, new()
{
    private static T? _instance;

    static BaseSettingAsset() => Host.RegisterProcessReset(() => _instance = null);

    /// <summary>The held asset, loaded or created on first access; <see cref="OnCreatedRuntime"/> runs on every access.</summary>
    public static T Instance
    {
        get
        {
            _instance ??= ResourceStore.Load<T>(typeof(T).Name) ?? ResourceStore.CreateDataAsset<T>();
            _instance.OnCreatedRuntime();
            return _instance;
        }
        set => _instance = value;
    }

    public virtual void OnCreatedRuntime()
    {
    }
}
