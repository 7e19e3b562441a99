/*
 * Checks how the data folder is picked: the command-line option first, then the environment
 * variable, then a folder under the user's root. Choose is tested as a plain function of its
 * inputs, while Resolve and Use are tested for setting DataFolder.Path and creating the folder on
 * disk. Resolve reads process-wide environment variables, so that test saves them and puts them
 * back.
 */
using Darvolinek.Engine.Platform;

namespace Darvolinek.Tests.Engine.Platform;

[Collection("Statics")]
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// A made-up relative root: the Choose tests compare paths as text and need no such folder.
    /// </summary>
    private static readonly string _userRoot = Path.Combine("home", "share");
    private static readonly string _userDefault = Path.Combine(_userRoot, "Darvolinek");

    private readonly PlatformSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    /// <summary>
    /// Rows hold the arguments, the environment value and the expected path. The last of two
    /// options wins; an option with no value falls through to the environment, and a blank
    /// environment value falls through to the user's folder. "--data-dirs" must not count as the
    /// option merely because it begins the same way.
    /// </summary>
    public static TheoryData<string[], string?, string> Precedence => new()
    {
        { ["--data-dir", "opt"], "env", "opt" },
        { ["--fullscreen", "--data-dir=opt"], "env", "opt" },
        { ["--data-dir", "first", "--data-dir", "second"], null, "second" },
        { [], "env", "env" },
        { ["--data-dir"], "env", "env" },
        { ["--data-dir", ""], null, _userDefault },
        { ["--data-dir="], "  ", _userDefault },
        { ["opt", "--data-dirs", "x"], null, _userDefault },
    };

    [Theory]
    [MemberData(nameof(Precedence))]
    public void Option_beats_environment_beats_user_folder(string[] args, string? environment, string expected)
    {
        Assert.Equal(expected, DataFolder.Choose(args, environment, _userRoot).Path);
    }

    [Fact]
    public void Resolve_reads_the_real_environment_and_creates_the_folder()
    {
        // Two levels deep, so Resolve has to create the parent folder as well.
        var fromOption = _sandbox.PathOf("option", "nested");
        var fromEnvironment = _sandbox.PathOf("environment");
        var previous = Environment.GetEnvironmentVariable(DataFolder.ENVIRONMENT_VARIABLE);
        var previousXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.ENVIRONMENT_VARIABLE, fromEnvironment);
            // Both sources are set at this point, so the result shows the option winning over the
            // environment.
            Assert.Equal(fromOption, DataFolder.Resolve(["--data-dir", fromOption]));
            Assert.Equal(fromOption, DataFolder.Path);
            Assert.True(Directory.Exists(fromOption));

            Assert.Equal(fromEnvironment, DataFolder.Resolve([]));
            Assert.Equal(fromEnvironment, DataFolder.Path);
            Assert.True(Directory.Exists(fromEnvironment));

            // Null removes the variable, which leaves the user's folder as the last choice.
            Environment.SetEnvironmentVariable(DataFolder.ENVIRONMENT_VARIABLE, null);
            if (OperatingSystem.IsLinux())
            {
                // Points the user's data folder into the sandbox rather than creating the real one.
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", _sandbox.PathOf("xdg"));
                Assert.Equal(_sandbox.PathOf("xdg", "Darvolinek"), DataFolder.Resolve([]));
                Assert.True(Directory.Exists(_sandbox.PathOf("xdg", "Darvolinek")));
            }
        }
        finally
        {
            // Runs even when an assertion fails, so later tests see the earlier values; a null
            // value removes the variable again.
            Environment.SetEnvironmentVariable(DataFolder.ENVIRONMENT_VARIABLE, previous);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", previousXdg);
        }
    }

    [Fact]
    public void Use_makes_the_path_absolute_and_creates_it()
    {
        // Expressed from the current directory, so Use has to resolve it back to the sandbox path.
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, _sandbox.PathOf("a", "b"));

        var used = DataFolder.Use(relative);

        Assert.Equal(_sandbox.PathOf("a", "b"), used);
        Assert.Equal(used, DataFolder.Path);
        Assert.True(Directory.Exists(used));
    }
}
