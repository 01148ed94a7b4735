namespace Assets.DynamicTextures;

/// <summary>How a holder moves its element by the trim offset.</summary>
public enum EOffsetMode
{
    /// <summary>The element moves by the offset.</summary>
    Simple = 0,
    /// <summary>The element moves by twice the offset and its plain children move back by it.</summary>
    Complex = 1,
    /// <summary>Nothing moves by itself.</summary>
    Manual = 2,
}
