using Kelvane.Engine;
using Kelvane.Engine.Requests;

namespace Kelvane.Resources.Packages;

/// <summary>An asset as the bytes it was packed with. It is what a load gives unless another type applies.</summary>
public sealed class TextAsset(byte[] bytes) : Asset
{
    /// <summary>Shared by everyone who has loaded the asset.</summary>
    public byte[] Bytes => bytes;

    /// <summary>The bytes as UTF-8, without a byte-order mark.</summary>
    public string Text => field ??= Request.DecodeText(bytes);
}
