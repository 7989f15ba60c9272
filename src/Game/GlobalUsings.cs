global using System.Numerics;
global using TamsorGames.Platform;
// Game components inherit a Log(message) shortcut, which hides the platform's static Log class.
global using PlatformLog = TamsorGames.Platform.Log;
