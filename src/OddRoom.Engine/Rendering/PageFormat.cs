namespace OddRoom.Engine.Rendering;

/// <summary>How an atlas page is stored in the sprites bundle.</summary>
public enum PageFormat
{
    /// <summary>A PNG image: decoded to RGBA before it goes to the GPU.</summary>
    Png,

    /// <summary>BC1 (DXT1) blocks, 4 bits a pixel, no alpha: pages whose sprites are all opaque.</summary>
    Bc1,

    /// <summary>BC3 (DXT5) blocks, 8 bits a pixel: colour plus a separate alpha block.</summary>
    Bc3,
}
