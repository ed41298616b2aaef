namespace Veloria.Background;

/// <summary>A picture in memory: 8-bit RGBA, top row first, as files store it.</summary>
public sealed record DecodedPicture(byte[] Rgba, int Width, int Height);
