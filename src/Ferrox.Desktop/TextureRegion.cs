using Raylib_cs;

namespace Ferrox.Desktop;

/// <summary>Where a sprite's pixels sit on the GPU: a texture and the source rectangle inside it, in texels.</summary>
internal readonly record struct TextureRegion(Texture2D Texture, Rectangle Source);
