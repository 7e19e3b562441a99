namespace Darvolinek.Engine.Platform;

/// <summary>How serious a logged entry is.</summary>
public enum LogLevel
{
    /// <summary>Something worth knowing when reading a log afterwards.</summary>
    Info,

    /// <summary>Something went wrong but the game carried on as intended.</summary>
    Warning,

    /// <summary>Something failed; the game carried on with a fallback.</summary>
    Error,
}
