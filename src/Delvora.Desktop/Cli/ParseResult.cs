namespace Delvora.Desktop.Cli;

/// <summary>Either the parsed command line or a one-line reason why it is not valid.</summary>
public sealed record ParseResult(CommandLine? CommandLine, string? Error)
{
    public bool Ok => Error is null;
}
