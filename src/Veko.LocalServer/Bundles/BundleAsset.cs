namespace Veko.LocalServer.Bundles;

/// <summary>One asset of a served bundle: its name, its type ("texture", "audio", "json", "template", "text", "manifest") and file.</summary>
public sealed record BundleAsset(string Name, string Type, string FileName, byte[] Bytes);
