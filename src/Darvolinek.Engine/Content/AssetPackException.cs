namespace Darvolinek.Engine.Content;

/// <summary>A pack that must not be used: a damaged or tampered download, or a file that is no pack of ours.</summary>
public sealed class AssetPackException : Exception
{
    public AssetPackException(string pack, string fault, Exception? inner = null)
        : base($"asset pack \"{pack}\": {fault}", inner)
    {
        Pack = pack;
        Fault = fault;
    }

    /// <summary>The pack's name, or its file name when the manifest could not be read.</summary>
    public string Pack { get; }

    public string Fault { get; }
}
