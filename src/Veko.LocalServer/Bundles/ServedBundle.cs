namespace Veko.LocalServer.Bundles;

/// <summary>A bundle file as served, with its SHA-256 digest and the 128-bit version hash taken from it.</summary>
public sealed record ServedBundle(string Name, byte[] Bytes, string Sha256, IReadOnlyList<string> Dependencies)
{
    public string Hash128 => Sha256[..32];
}
