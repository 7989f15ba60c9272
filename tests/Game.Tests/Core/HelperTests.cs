/*
 * Tests CircularCollectionsHelper, which wraps an index around a list or array, and ParentHelper,
 * whose SetParent command lifts a chain of single children to sit directly under one parent. The
 * hierarchy tests build their objects, hand the parent to the helper through HelperFor and run the
 * command by name through DevCommands. They then check the order of the children, what stayed
 * below them and, for the plain chains, the world poses.
 */
using System.Numerics;
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests;

public class HelperTests
{
    /// <summary>
    /// With three items, index 5 leaves remainder 2 and gives "c". The negative indexes here are
    /// multiples of the count, so their remainder is 0.
    /// </summary>
    [Theory]
    [InlineData(0, "a")]
    [InlineData(2, "c")]
    [InlineData(3, "a")]
    [InlineData(5, "c")]
    [InlineData(-3, "a")]
    [InlineData(-6, "a")]
    public void GetElementAt_WrapsAround(int index, string expected)
    {
        Assert.Equal(expected, CircularCollectionsHelper.GetElementAt(new List<string> { "a", "b", "c" }, index));
        Assert.Equal(expected, CircularCollectionsHelper.GetElementAt(new[] { "a", "b", "c" }, index));
    }

    /// <summary>
    /// Other negative indexes do not wrap: in C# -4 % 3 is -1, still out of range. An empty
    /// collection has no valid index, so even 0 must give a range error and not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(3, -1)]
    [InlineData(3, -4)]
    [InlineData(0, 0)]
    [InlineData(0, 7)]
    public void GetElementAt_FailsOutOfRange(int count, int index)
    {
        var items = Enumerable.Range(0, count).ToArray();
        // Throws accepts just the exact type, and each overload has to fail as its collection's
        // own indexer does.
        Assert.Throws<ArgumentOutOfRangeException>(() => CircularCollectionsHelper.GetElementAt(items.ToList(), index));
        Assert.Throws<IndexOutOfRangeException>(() => CircularCollectionsHelper.GetElementAt(items, index));
    }

    static ParentHelper HelperFor(TestGame game, Transform? parent)
    {
        var helper = game.Add<ParentHelper>();
        // The field is found by its name as a string, which must follow if the field is renamed.
        ComponentTypeInfo.Of(typeof(ParentHelper)).DataField("parent").Must().SetValue(helper, parent);
        return helper;
    }

    static Transform Child(TestGame game, string name, Transform? parent, Vector3 position, float angle, float scale)
    {
        var t = game.Engine.CreateObject(name, parent).Transform;
        t.LocalPosition = position;
        t.LocalRotation = MathEx.Euler(0, 0, angle);
        t.LocalScale = new Vector3(scale);
        return t;
    }

    [Theory]
    [InlineData(3, "A,B,C")] // parent -> A -> B -> C
    [InlineData(2, "A,B")]   // parent -> A -> B
    [InlineData(1, "A")]     // A has no child: nothing to flatten
    public void SetParent_FlattensTheSingleChildChain_KeepingWorldPoses(int depth, string children)
    {
        using var game = new TestGame();
        var parent = Child(game, "parent", null, new Vector3(1, 2, 0), 30, 2);
        var chain = new List<Transform>();
        for (int i = 0; i < depth; i++)
            chain.Add(Child(game, ((char)('A' + i)).ToString(), i == 0 ? parent : chain[i - 1], new Vector3(i + 1, 0, 0), 45, 1.5f));
        // Poses are taken before the move, with rotation and scale on each link, so that keeping
        // local values would show. B has world scale 2 x 1.5 x 1.5 = 4.5; moved with its local
        // scale alone it would have 3.
        var poses = chain.Select(t => (t.Position, t.Rotation, t.LossyScale)).ToList();
        var helper = HelperFor(game, parent);
        game.Engine.StartScene();

        Assert.True(DevCommands.Run(helper, "SetParent"));

        Assert.Equal(children, string.Join(",", parent.Children.Select(c => c.Name)));
        Assert.All(chain, t => Assert.Equal(0, t.ChildCount));
        for (int i = 0; i < depth; i++)
        {
            Assert.True(Vector3.Distance(poses[i].Position, chain[i].Position) < 1e-4f, chain[i].Name);
            // A quaternion and its negative are the same rotation, hence the absolute value of the
            // dot product.
            Assert.True(MathF.Abs(Quaternion.Dot(poses[i].Rotation, chain[i].Rotation)) > 0.9999f, chain[i].Name);
            Assert.True(Vector3.Distance(poses[i].LossyScale, chain[i].LossyScale) < 1e-4f, chain[i].Name);
        }
    }

    [Fact]
    public void SetParent_StopsAtAnObjectWithTwoChildren()
    {
        using var game = new TestGame();
        var parent = game.Engine.CreateObject("parent").Transform;
        var a = game.Engine.CreateObject("A", parent).Transform;
        var b = game.Engine.CreateObject("B", a).Transform;
        game.Engine.CreateObject("C", b);
        game.Engine.CreateObject("D", b);
        var helper = HelperFor(game, parent);

        DevCommands.Run(helper, "SetParent");

        // B still moves up as the single child of A; its own two children stay with it.
        Assert.Equal("A,B", string.Join(",", parent.Children.Select(c => c.Name)));
        Assert.Equal(2, b.ChildCount);
    }

    [Fact]
    public void SetParent_WithoutAParent_Warns()
    {
        using var game = new TestGame();
        var helper = HelperFor(game, null);
        DevCommands.Run(helper, "SetParent");
        Assert.Single(game.Warnings);
    }
}
