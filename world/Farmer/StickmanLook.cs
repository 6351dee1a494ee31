using Talvorin.Platform;

namespace Talvorin.World.Farmer;

/// <summary>What a stickman wears on its head.</summary>
public enum HatStyle
{
    StrawHat,
    Cap,
}

/// <summary>The colours and hat of one stickman model.</summary>
public sealed record StickmanLook(Rgba Skin, Rgba Shirt, Rgba Overalls, Rgba Boots, HatStyle Hat, Rgba HatColor, Rgba HatBand);
