using TamsorGames.PhysicsReplay;

// Steps the rope scene and prints the hash of its poses, so that two processes can be compared:
//   dotnet TamsorGames.PhysicsReplay.dll --physics-hash [steps]
if (args.Length < 1 || args[0] != "--physics-hash")
{
    Console.Error.WriteLine("usage: TamsorGames.PhysicsReplay --physics-hash [steps]");
    return 2;
}
int steps = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 1000;
using var scene = new RopeScene();
for (int i = 0; i < steps; i++) scene.Step();
Console.WriteLine(scene.PoseHash());
Console.WriteLine($"enters {scene.Zone.Enters} exits {scene.Zone.Exits}");
return 0;
