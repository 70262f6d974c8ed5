namespace Engine.Ads;

/// <summary>Banner sizes in layout units (reference pixels of the 1280×720 layout).</summary>
public enum AdBannerSize
{
    /// <summary>320 × 50.</summary>
    Standard,
    /// <summary>320 × 100.</summary>
    Large,
    /// <summary>The full width × 50.</summary>
    Smart,
    /// <summary>The full width × an eighth of the screen's height.</summary>
    Adaptive,
    /// <summary>300 × 250.</summary>
    IabMediumRectangle,
}
