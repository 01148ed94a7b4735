namespace Assets.Manifest;

/// <summary>The variant groups of the manifest: mutually exclusive alternatives, one enabled per group.</summary>
public sealed class ProjectVariantGroups
{
    /// <summary>The groups; may be absent.</summary>
    public VariantGroup[]? data;

    public bool IsNotEmpty() => data is { Length: > 0 };

    public bool IsEmpty() => !IsNotEmpty();

    /// <summary>The first group that has a variant of that name, or null.</summary>
    public VariantGroup? GetGroup(string variantName)
    {
        if (data is null) return null;
        foreach (var group in data)
            if (group is not null && group.Contains(variantName)) return group;
        return null;
    }

    /// <summary>Whether the first group with such a variant has it enabled.</summary>
    public bool IsEnabledVariant(string variantName) =>
        GetGroup(variantName)?.GetEnabledVariant() is { } enabled && enabled.variantName == variantName;

    /// <summary>Whether some enabled variant lists the record's bundle name.</summary>
    public bool CheckAssetBundleEnabled(AssetBundleInfo record)
    {
        if (data is null) return false;
        foreach (var group in data)
        {
            if (group?.variants is null) continue;
            foreach (var v in group.variants)
                if (v is { isEnable: true } && v.assetBundleNames?.Contains(record.assetBundleName) == true) return true;
        }
        return false;
    }

    /// <summary>Asset path to the group that lists it (variant assets first, then the defaults; later entries win), in first-entry order.</summary>
    public OrderedDictionary<string, VariantGroup> ToAssetVariantDictionary()
    {
        var map = new OrderedDictionary<string, VariantGroup>(StringComparer.Ordinal);
        if (data is null) return map;
        foreach (var group in data)
        {
            if (group is null) continue;
            if (group.variants is not null)
                foreach (var v in group.variants)
                    if (v?.assets is not null)
                        foreach (var asset in v.assets)
                            if (!string.IsNullOrEmpty(asset)) map[asset] = group;
            if (group.defaultAssets is not null)
                foreach (var asset in group.defaultAssets)
                    if (!string.IsNullOrEmpty(asset)) map[asset] = group;
        }
        return map;
    }

    /// <summary>The names of the enabled variants of all groups, each once.</summary>
    public string[] GetEnabledVariants()
    {
        var names = new List<string>();
        if (data is null) return [];
        foreach (var group in data)
            if (group?.GetEnabledVariant() is { } v && !names.Contains(v.variantName)) names.Add(v.variantName);
        return [.. names];
    }

    /// <summary>In every group that has the variant, makes it the only enabled one.</summary>
    public void EnableGroupVariant(string variantName)
    {
        if (data is null) return;
        foreach (var group in data)
            if (group is not null && group.Contains(variantName)) group.EnableVariant(variantName);
    }

    /// <summary>Adds the asset to every variant whose bundles include the bundle.</summary>
    public void FillAsset(string bundleName, string asset)
    {
        if (data is null) return;
        foreach (var group in data)
        {
            if (group?.variants is null) continue;
            foreach (var v in group.variants)
            {
                if (v?.assetBundleNames?.Contains(bundleName) != true) continue;
                v.assets ??= [];
                v.assets.Add(asset);
            }
        }
    }
}

/// <summary>One group of alternatives.</summary>
public sealed class VariantGroup
{
    public string groupName = "";

    public List<VariantInfo> variants = [];

    /// <summary>Asset paths of the group without a variant folder.</summary>
    public List<string>? defaultAssets;

    public void EnableVariant(string name)
    {
        foreach (var v in variants) v.isEnable = v.variantName == name;
    }

    public bool Contains(string name) => variants?.Exists(v => v?.variantName == name) == true;

    public VariantInfo? GetEnabledVariant() => variants?.Find(v => v is { isEnable: true });

    public VariantInfo? GetVariant(string name) => variants?.Find(v => v?.variantName == name);

    /// <summary>Lists the bundle under the variant, adding a disabled variant when the group has none of that name.</summary>
    public void AddAssetBundleVariant(string bundleName, string variantName)
    {
        variants ??= [];
        if (GetVariant(variantName) is { } existing)
        {
            existing.assetBundleNames ??= [];
            if (!existing.assetBundleNames.Contains(bundleName)) existing.assetBundleNames.Add(bundleName);
            return;
        }
        variants.Add(new VariantInfo { variantName = variantName, assetBundleNames = [bundleName] });
    }

    public override string ToString() => "VariantGroup : " + groupName;
}

/// <summary>One alternative of a group; its name is also its asset folder.</summary>
public sealed class VariantInfo
{
    public string variantName = "";

    public bool isEnable;

    public List<string>? assets;

    public List<string>? assetBundleNames;

    public override string ToString() => $"Variant : {variantName}    isEnable : {(isEnable ? "True" : "False")}";
}
