using System.Numerics;
using Engine.Core;

namespace Assets.DynamicTextures;

/// <summary>The trim-offset modes: simple (the element moves), complex (twice, children move back) and manual.</summary>
public sealed partial class DynamicTextureHolder
{
    /// <summary>Takes the starting positions when the holder wakes, and applies the offset when asked to.</summary>
    public void OffsetModeAwake()
    {
        switch (offsetMode)
        {
            case EOffsetMode.Complex:
                UpdateOriginalPositionComplex(false);
                if (applyOffset) ApplyOffsetToPositionComplex();
                break;
            case EOffsetMode.Simple:
                ClearNormalChildOffsetInfosRecursively();
                if (!isOriginalPositionSetOnce) TakeOriginalPosition();
                if (applyOffset) ApplyOffsetToPositionSimple();
                break;
        }
    }

    public void ApplyOffsetToPositionSimple()
    {
        if (!CanOffset) return;
        calculateOffset = ScaledOffset();
        Transform.LocalPosition = originalPosition + new Vector3(calculateOffset, 0f);
    }

    public void RevertToOriginalPositionSimple()
    {
        if (!CanOffset) return;
        Transform.LocalPosition = originalPosition;
    }

    /// <summary>Forgets the child records of every holder under the outermost holder above this one.</summary>
    public void ClearNormalChildOffsetInfosRecursively()
    {
        foreach (var h in FindRootHolderExpensive().GetComponentsInChildren<DynamicTextureHolder>(includeInactive: true))
            h.normalChildOffsetInfos.Clear();
    }

    /// <summary>
    /// Takes the starting position (when <paramref name="updateOriginalPosition"/> or never taken) and brings the records
    /// of the plain children up to date: records of gone children, of children beyond the count and of children that now
    /// have their own holder are dropped; new children are recorded where they stand.
    /// </summary>
    public void UpdateOriginalPositionComplex(bool updateOriginalPosition)
    {
        if (updateOriginalPosition || !isOriginalPositionSetOnce) TakeOriginalPosition();
        var count = Transform.ChildCount;
        if (normalChildOffsetInfos.Count > count) normalChildOffsetInfos.RemoveRange(count, normalChildOffsetInfos.Count - count);
        invalidNormalChildOffsetInfos.Clear();
        foreach (var info in normalChildOffsetInfos)
            if (info is null || info.transform == null || info.transform.GetComponent<DynamicTextureHolder>() != null)
                invalidNormalChildOffsetInfos.Add(info!);
        foreach (var info in invalidNormalChildOffsetInfos) normalChildOffsetInfos.Remove(info);
        invalidNormalChildOffsetInfos.Clear();

        for (var i = 0; i < count; i++)
        {
            var child = Transform.GetChild(i);
            if (child.GetComponent<DynamicTextureHolder>() != null) continue;
            var record = Record(child);
            if (record is null)
            {
                normalChildOffsetInfos.Add(new NormalChildOffsetInfo
                {
                    transform = child,
                    originalPosition = child.LocalPosition,
                    isOriginalPositionSetOnce = true,
                });
            }
            else if (updateOriginalPosition || !record.isOriginalPositionSetOnce)
            {
                record.originalPosition = child.LocalPosition;
                record.isOriginalPositionSetOnce = true;
            }
        }
    }

    /// <summary>Moves the element by twice the offset and each plain child back by the offset, so children stay put.</summary>
    public void ApplyOffsetToPositionComplex()
    {
        if (!CanOffset) return;
        calculateOffset = ScaledOffset();
        Transform.LocalPosition = originalPosition + new Vector3(calculateOffset * 2f, 0f);
        var scale = Transform.LocalScale;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.GetComponent<DynamicTextureHolder>() is { } holder)
            {
                holder.ApplyOffsetToPositionComplex();
                continue;
            }
            if (Record(child) is not { } record) continue;
            var p = record.originalPosition;
            child.LocalPosition = new Vector3(p.X - calculateOffset.X / scale.X, p.Y - calculateOffset.Y / scale.Y, p.Z);
        }
    }

    public void RevertToOriginalPositionComplex()
    {
        if (!CanOffset) return;
        Transform.LocalPosition = originalPosition;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.GetComponent<DynamicTextureHolder>() is { } holder) holder.RevertToOriginalPositionComplex();
            else if (Record(child) is { } record) child.LocalPosition = record.originalPosition;
        }
    }

    /// <summary>The outermost holder among this holder's ancestors, inactive ones included; this holder when none.</summary>
    public DynamicTextureHolder FindRootHolderExpensive()
    {
        var root = this;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
            if (t.GetComponent<DynamicTextureHolder>() is { } h) root = h;
        return root;
    }

    private Vector2 ScaledOffset()
    {
        var u = Unit;
        var scale = Transform.LocalScale;
        var o = offset;
        return new Vector2(o.X * u * scale.X, o.Y * u * scale.Y);
    }

    private void TakeOriginalPosition()
    {
        originalPosition = Transform.LocalPosition;
        isOriginalPositionSetOnce = true;
    }

    private NormalChildOffsetInfo? Record(Transform child)
    {
        foreach (var info in normalChildOffsetInfos)
            if (info.transform == child) return info;
        return null;
    }
}
