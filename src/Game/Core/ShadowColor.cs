using Engine.Blueprints;
using Engine.Mathematics;
using Engine.Rendering;
using Foundation.Architecture;
using Game.Core.Systems;

namespace Game.Core;

/// <summary>A keyframe of the day-night tint as the scene sets it.</summary>
[Serializable]
public sealed class TimeWithColor
{
#pragma warning disable CA1051 // Scene data: fields as the scene file names them.
    public int hour;
    public int min;
    public Color skyColor = Color.White;
#pragma warning restore CA1051
}

/// <summary>
/// Tints a renderer's material by the game's time of day, interpolating between the keyframes around the current time.
/// Past the last keyframe its colour holds until midnight, and the first keyframe's colour holds from midnight: the
/// tint never blends across midnight.
/// </summary>
public sealed class ShadowColor : ComponentSingletonSuicide<ShadowColor>, IController
{
    [SerializeField] private Renderer? shadowRenderer;
    [SerializeField] private TimeWithColor[] colorChangeSetting = [];
    private readonly List<TimeColor> _runTimeInfos = [];
    private bool _isInit;

    public IArchitecture GetArchitecture() => Quorravendel.Interface;

    public void InitColor()
    {
        _runTimeInfos.Clear();
        foreach (var k in colorChangeSetting)
            _runTimeInfos.Add(new TimeColor(new TimeSpan(k.hour, k.min, 0), k.skyColor));
        if (shadowRenderer != null) shadowRenderer.Entity.SetActive(true);
        else shadowRenderer = GetComponent<Renderer>();
        SetColorWhitTime();
        _isInit = true;
    }

    public void SetColorWhitTime()
    {
        if (_runTimeInfos.Count == 0 || shadowRenderer == null) return;
        var color = ColorAt(this.GetSystem<TimeSystem>().NowGameTime.TimeOfDay);
        shadowRenderer.Material.Color = color;
    }

    /// <summary>The tint at a time of day.</summary>
    public Color ColorAt(TimeSpan t)
    {
        // A loop, not a search with a closure: this runs every frame.
        var nextIndex = 0;
        for (var i = 0; i < _runTimeInfos.Count; i++)
        {
            if (_runTimeInfos[i].Time <= t) continue;
            nextIndex = i;
            break;
        }
        var next = _runTimeInfos[nextIndex];
        var prev = _runTimeInfos[(nextIndex - 1 + _runTimeInfos.Count) % _runTimeInfos.Count];
        var span = (next.Time - prev.Time).TotalSeconds;
        var r = span == 0 ? 0 : Math.Clamp((t - prev.Time).TotalSeconds / span, 0, 1);
        return Color.LerpUnclamped(prev.Color, next.Color, (float)r);
    }

    /// <summary>For scenes built in code and for tests: the renderer and the keyframes.</summary>
    public void Configure(Renderer? renderer, params TimeWithColor[] keyframes)
    {
        shadowRenderer = renderer;
        colorChangeSetting = keyframes;
    }

    protected override void Update()
    {
        if (_isInit) SetColorWhitTime();
    }

    private readonly record struct TimeColor(TimeSpan Time, Color Color);
}
