namespace TamsorGames;

// Placeholder so the registry compiles; its owner replaces it.
public class PoolSystem : TamsorBehaviour
{
}
