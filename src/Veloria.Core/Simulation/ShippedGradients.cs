namespace Veloria.Simulation;

/// <summary>
/// The gradients of "Color" › "Gradient", in the order of the document's entries: entry "3" is the fourth
/// here and its preview is the resource picture "3". The pictures are drawn from these definitions by
/// scripts/gradient-pictures.cs. Every colour is bright enough to read on black, the end colours too: a new
/// touch starts with the end colour.
/// </summary>
public static class ShippedGradients
{
    public static IReadOnlyList<ColorGradient> All { get; } =
    [
        new("Neon", "#00E5FF", "#2D6BFF", "#8A3BFF", "#FF2E88", "#FF7A59"),
        new("Sunset Drift", "#FFD36E", "#FF9A3D", "#FF4D6D", "#C13BD1", "#6A5BFF"),
        new("Aurora", "#5CFFB0", "#00E0C6", "#00A8FF", "#7B61FF", "#E15CFF"),
        new("Deep Ocean", "#A6F6FF", "#00D4FF", "#008CFF", "#3D5AFE", "#00E5B0"),
        new("Nebula", "#FF6AD5", "#C774E8", "#AD8CFF", "#6F86FF", "#94D0FF"),
        new("Solar Flare", "#FFF3A0", "#FFC300", "#FF7A1A", "#FF3B30", "#E0115F"),
        new("Silk", "#FFB3C1", "#FFD6A5", "#FDFFB6", "#CAFFBF", "#9BF6FF", "#A0C4FF", "#CDB4FF"),
        new("Emerald Forest", "#E9FF70", "#8CFF6B", "#2EE59D", "#12B886", "#14C4D6"),
    ];
}
