/*
 * Checks how the data folder is chosen: XDG_DATA_HOME or else HOME on Linux, LOCALAPPDATA or else
 * USERPROFILE on Windows, and HOME alone on macOS. A value that is empty or not an absolute path
 * is passed over, and when nothing usable remains there is no folder. The system and the variable
 * lookup are both passed in, so one machine can check the rules of all three.
 */
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests.Services;

public class UserDataFolderTests
{
    [Theory]
    // system, environment ("NAME=value;..."), the folder (null: none, and the game keeps nothing)
    [InlineData(DesktopSystem.Linux, "XDG_DATA_HOME=/data;HOME=/home/ann", "/data/TamsorGames")]
    [InlineData(DesktopSystem.Linux, "HOME=/home/ann", "/home/ann/.local/share/TamsorGames")]
    [InlineData(DesktopSystem.Linux, "XDG_DATA_HOME=relative/data;HOME=/home/ann/", "/home/ann/.local/share/TamsorGames")]
    [InlineData(DesktopSystem.Linux, "", null)]
    [InlineData(DesktopSystem.Linux, "HOME=", null)]
    [InlineData(DesktopSystem.Linux, "HOME=ann", null)]
    [InlineData(DesktopSystem.Windows, @"LOCALAPPDATA=C:\Users\Ann\AppData\Local;USERPROFILE=C:\Users\Ann", @"C:\Users\Ann\AppData\Local\TamsorGames")]
    [InlineData(DesktopSystem.Windows, @"USERPROFILE=D:\Profiles\Ann", @"D:\Profiles\Ann\AppData\Local\TamsorGames")]
    [InlineData(DesktopSystem.Windows, @"LOCALAPPDATA=\\server\ann", @"\\server\ann\TamsorGames")]
    [InlineData(DesktopSystem.Windows, "HOME=/home/ann;XDG_DATA_HOME=/data", null)]
    [InlineData(DesktopSystem.Windows, @"LOCALAPPDATA=Local", null)]
    [InlineData(DesktopSystem.MacOS, "HOME=/Users/ann;XDG_DATA_HOME=/data", "/Users/ann/Library/Application Support/TamsorGames")]
    [InlineData(DesktopSystem.MacOS, "", null)]
    public void TheFolderFollowsTheSystemsConvention(DesktopSystem system, string environment, string? expected)
    {
        // "HOME=" gives an empty value, while a name that is not listed gives null in the lookup
        // below.
        var variables = environment.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        var result = UserDataFolder.Find(system, name => variables.GetValueOrDefault(name));
        Assert.Equal(expected, result.Folder);
        // Either a folder or a reason for having none is given, never both and never neither.
        Assert.Equal(expected == null, result.WhyNone != null);
    }
}
