/*
 * Supplies the components, assets and value types that the JSON in the loader tests refers to by
 * name, so renaming a class or field here means changing those files too. The loader fills the
 * fields, and tests read them back or look at the messages from Validate. Some names exist in more
 * than one namespace on purpose, to exercise the lookup of types by short name.
 */
using System.Numerics;

// Test-only types the data files in these tests name. They live in a sub-namespace of the platform,
// which the loader searches by short name like any platform type.
namespace TamsorGames.Platform.Data.Tests
{
    /// <summary>
    /// Neither member is 0, so a field that was never loaded equals neither enemy nor innocent and
    /// cannot pass for a loaded value.
    /// </summary>
    public enum Side { enemy = 1, innocent = 4 }

    /// <summary>
    /// Has a field for each kind of value the loader converts in these tests: numbers, text, enums,
    /// vectors, colours, lists, references, assets and a nested struct.
    /// </summary>
    public sealed class Probe : Component
    {
        [Data] public int count;
        [Data] public float speed;
        [Data] public bool flag;
        [Data] public string? label;
        [Data] public Side side;
        [Data] public Vector3 offset;
        [Data] public Quaternion turn;
        [Data] public Color tint;
        [Data] public List<int>? numbers;
        [Data] public Transform? target;
        [Data] public SceneObject? obj;
        [Data] public Probe? other;
        [Data] public Component? any;
        [Data] public Material? material;
        [Data] public TestFriction? friction;
        [Data] public Transform? prefab;
        [Data] public TestRange range;
        public int notData;
    }

    public sealed class LevelRoot : Component
    {
        [Data] public TestFriction? friction;
    }

    /// <summary>A shared asset (not cloned per copy), like a physics material.</summary>
    public sealed class TestFriction
    {
        public float Dynamic, Static;
    }

    public struct TestRange
    {
        public float Min, Max;
    }

    /// <summary>
    /// Groups is filled from JSON without a Data mark because it is public, unlike the private
    /// field in TestGroup.
    /// </summary>
    public sealed class TestCatalogue
    {
        public List<TestGroup>? Groups;
        public int Loop;
    }

    public sealed class TestGroup
    {
        public string? Id;
        public List<LevelRoot>? Levels;
        /// <summary>
        /// Private, so it needs the Data mark to be loaded. The Hidden property lets a test see
        /// that the value 3 arrived.
        /// </summary>
        [Data] int hidden;
        public int Hidden => hidden;
    }

    public sealed class CheckedByInterface : Component, IDataValidation
    {
        [Data] public int min;
        /// <summary>
        /// Zero is accepted; -1 would give the message.
        /// </summary>
        public IEnumerable<string> Validate() => min < 0 ? new[] { "min must be at least 0" } : Array.Empty<string>();
    }

    public sealed class CheckedOperation : Component, IDataValidation
    {
        [Data] public string? operation;
        public IEnumerable<string> Validate()
        {
            // Any other operation, null included, yields nothing and so counts as valid.
            if (operation == "Missing") yield return $"no operation '{operation}' on the target";
        }
    }

    /// <summary>Fields with declared rules.</summary>
    public sealed class Ruled : Component
    {
        /// <summary>
        /// The defaults of mass, mode, direction and links keep to their own rules, so a file may
        /// leave them out. The required target starts as null and has to come from the data.
        /// </summary>
        [Data, Positive] public float mass = 1;
        [Data, OneOf(1, 2)] public int mode = 1;
        [Data, NonZero] public Vector3 direction = Vector3.UnitX;
        [Data, MaxCount(2)] public List<Transform> links = new();
        [Data, Required, NotSelf] public Transform? target;
        [Data, Carrying(typeof(Probe))] public SceneObject? probe;
        [Data] public float free;
    }

    /// <summary>
    /// Shares its short name with a class in TamsorGames, which wins, so data must use the full
    /// name to get this one.
    /// </summary>
    public sealed class Shadowed : Component { }
}

namespace TamsorGames.Platform.Data.Tests.First { public sealed class Twin : TamsorGames.Platform.Component { } }
namespace TamsorGames.Platform.Data.Tests.Second { public sealed class Twin : TamsorGames.Platform.Component { } }

// The game's namespace wins over the platform's for the same short name.
namespace TamsorGames { public sealed class Shadowed : TamsorGames.Platform.Component { } }
