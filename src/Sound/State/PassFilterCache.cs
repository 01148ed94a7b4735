/*
 * Works out whether a low-pass or high-pass filter applies to a container tree node, and at what
 * percent. Both chain queries climb from the node through its parent links, merging each level
 * into a running pair of flag and percent. Setters and resets only touch the shared dictionary,
 * and nothing computed is kept, so a change shows at the next query. The parent links must already
 * be built from the stored list, or the climb stops at the node itself.
 */
using Sound.Tree;

namespace Sound.State;

/// <summary>Run-time filter settings of one node name.</summary>
public sealed class PassFilterData
{
    public bool EnableLpf;
    public bool EnableHpf;

    /// <summary>Low-pass strength in percent.</summary>
    public float CutOffHighPercent;

    /// <summary>High-pass strength in percent.</summary>
    public float CutOffLowPercent;
}

/// <summary>
/// Run-time low-pass and high-pass settings by node name (two nodes of one name share them); a level's setting
/// replaces its container's configured filter, and the strongest level of a chain wins.
/// </summary>
public sealed class PassFilterCache
{
    public readonly Dictionary<string, PassFilterData> _passFilterDic = [];

    /// <summary>Whether some level of the chain filters, and the strongest percent among those that do.</summary>
    public (bool Use, float Percent) GetLowPassFilter(ContainerTreeElement node, bool useFilter = false, float percent = 0, bool needParent = true) =>
        Chain(node, useFilter, percent, needParent, lowPass: true);

    public (bool Use, float Percent) GetHighPassFilter(ContainerTreeElement node, bool useFilter = false, float percent = 0, bool needParent = true) =>
        Chain(node, useFilter, percent, needParent, lowPass: false);

    /// <summary>
    /// Reads only the configured filter of this one node; getting the container may load its asset.
    /// </summary>
    public static (bool Use, float Percent) GetLocalLpf(ContainerTreeElement node) =>
        node.referenceContainer?.mSoundSourceConfig?.mAudioPassFilter is { } f ? (f.useLowPassFilter, f.cutOffHighPercent) : (false, 0f);

    public static (bool Use, float Percent) GetLocalHpf(ContainerTreeElement node) =>
        node.referenceContainer?.mSoundSourceConfig?.mAudioPassFilter is { } f ? (f.useHighPassFilter, f.cutOffLowPercent) : (false, 0f);

    public void SetLowPassFilter(string nodeName, float percent)
    {
        var e = Entry(nodeName);
        e.EnableLpf = true;
        e.CutOffHighPercent = percent;
    }

    public void SetHighPassFilter(string nodeName, float percent)
    {
        var e = Entry(nodeName);
        e.EnableHpf = true;
        e.CutOffLowPercent = percent;
    }

    /// <summary>
    /// Clears the flag and leaves the old percent unused in the entry, so the container's
    /// configured filter counts again. An unknown name adds no entry.
    /// </summary>
    public void ResetLowPassFilter(string nodeName)
    {
        if (_passFilterDic.TryGetValue(nodeName, out var e)) e.EnableLpf = false;
    }

    public void ResetHighPassFilter(string nodeName)
    {
        if (_passFilterDic.TryGetValue(nodeName, out var e)) e.EnableHpf = false;
    }

    /// <summary>
    /// Both switches default to false, so a call without arguments changes nothing.
    /// </summary>
    public void ResetAllPassFilter(bool resetLpf = false, bool resetHpf = false)
    {
        foreach (var e in _passFilterDic.Values)
        {
            if (resetLpf) e.EnableLpf = false;
            if (resetHpf) e.EnableHpf = false;
        }
    }

    public bool ContainerHasSetLpf(string nodeName) => _passFilterDic.TryGetValue(nodeName, out var e) && e.EnableLpf;

    public bool ContainerHasSetHpf(string nodeName) => _passFilterDic.TryGetValue(nodeName, out var e) && e.EnableHpf;

    /// <summary>
    /// Merges an active percent into a running pair. While use is false, percent1 is ignored:
    /// (false, 80) with 30 gives (true, 30), and then 50 gives (true, 50).
    /// </summary>
    public static void ComparePassFilterPercent(ref bool use, ref float percent1, float percent2)
    {
        if (use) percent1 = Math.Max(percent1, percent2);
        else
        {
            use = true;
            percent1 = percent2;
        }
    }

    /// <summary>
    /// A new entry starts with both flags off, so setting one filter kind does not switch on the
    /// other.
    /// </summary>
    private PassFilterData Entry(string nodeName)
    {
        if (!_passFilterDic.TryGetValue(nodeName, out var e)) _passFilterDic[nodeName] = e = new PassFilterData();
        return e;
    }

    private (bool, float) Chain(ContainerTreeElement node, bool use, float percent, bool needParent, bool lowPass)
    {
        for (var n = node; ;)
        {
            // The root kind has no container, which ends the climb before any run-time entry under
            // its name is looked up. A container that fails to load ends it too, leaving out the
            // levels above.
            if (n.referenceContainer is null) return (use, percent);
            var hasRunTime = _passFilterDic.TryGetValue(n.m_Name, out var e) && (lowPass ? e.EnableLpf : e.EnableHpf);
            if (hasRunTime)
            {
                var p = lowPass ? e!.CutOffHighPercent : e!.CutOffLowPercent;
                // Run-time 20 on a node configured at 70 counts as 20; a parent at 60 then raises
                // the result to 60.
                percent = use ? Math.Max(percent, p) : p;
                use = true;
            }
            else
            {
                var (on, local) = lowPass ? GetLocalLpf(n) : GetLocalHpf(n);
                if (on)
                {
                    percent = use ? Math.Max(percent, local) : local;
                    use = true;
                }
            }
            if (!needParent || n.m_Parent is not ContainerTreeElement parent) return (use, percent);
            n = parent;
        }
    }
}
