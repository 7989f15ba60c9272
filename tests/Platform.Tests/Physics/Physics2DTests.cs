/*
 * Runs small 2D scenes on the Aether-backed physics layer and checks what game code sees of them:
 * poses written back to transforms, sleep and waking, collision and trigger notices, layer
 * filtering and the lifetime of bodies. A test builds its own Physics2DScene, adds objects through
 * it, advances time with Steps and then asserts, so no scene is shared between tests. Fifty steps
 * make one second, and the step counts and expected heights follow from that. NoticeRecorder
 * components are attached before the contact they are to hear. Some tests also look into
 * World.AetherWorld to check bodies and fixtures directly.
 */
using System;
using System.Linq;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using TamsorGames.Platform;
using TamsorGames.Platform.Physics2D;
using Xunit;

namespace TamsorGames.Tests.Physics;

public class Physics2DTests
{
    /// <summary>
    /// Checks landing, write-back and sleep together. At half gravity the 3.5-unit drop takes about
    /// 1.2 s, or 60 of the 150 steps, which leaves the rest for settling and falling asleep.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)] // emulated gravity must still let the body sleep
    public void FallingBox_LandsOnStaticBox_WritesItsPoseBack_AndFallsAsleep(float gravityScale)
    {
        var s = new Physics2DScene();
        s.Ground();
        var box = s.Box("Box", new Vector2(0.3f, 4f), gravityScale: gravityScale);
        s.Steps(150);
        var p = box.Transform.Position;
        Assert.InRange(p.Y, 0.49f, 0.52f);          // resting on the ground's top at y = 0
        Assert.Equal(0.3f, p.X, 3);
        Assert.Equal(box.Position.Y, p.Y, 5);        // transform follows the body
        Assert.True(box.IsSleeping);
    }

    /// <summary>
    /// One second of free fall at three scales; a scale of 0 must leave the ball exactly at its
    /// start height with no speed.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(1f, 5f - 4.9f)]
    [InlineData(0.5f, 5f - 2.45f)]
    public void GravityScale_ScalesTheFall(float scale, float expectedY)
    {
        var s = new Physics2DScene();
        var ball = s.Body("Ball", new Vector2(0, 5), scale);
        s.Circle(ball.Transform, new Vector2(0, 5), 0.25f);
        // With 0.02 s steps the fall is 9.81 * 0.0004 * (50 * 51 / 2) = 5.003 units against 4.9 in
        // the expected value, so the tolerance of 0.11 just covers the difference of 0.103.
        s.Steps(50); // one second
        // Semi-implicit Euler falls a step's worth more than the closed form.
        Assert.Equal(expectedY, ball.Transform.Position.Y, 0.11f);
        Assert.Equal(-9.81f * scale, ball.Velocity.Y, 0.01f);
    }

    /// <summary>
    /// MoveTransform changes the sleeping body itself; the other three take away the ground under
    /// it while the body is left alone.
    /// </summary>
    public enum Wake { MoveTransform, GroundTurnsTrigger, GroundDisabled, GroundDestroyed }

    /// <summary>
    /// A sleeping body is not simulated, so a change that fails to wake it would leave the ball
    /// hanging in the air.
    /// </summary>
    [Theory]
    [InlineData(Wake.MoveTransform)]
    [InlineData(Wake.GroundTurnsTrigger)]
    [InlineData(Wake.GroundDisabled)]
    [InlineData(Wake.GroundDestroyed)]
    public void SleepingBody_WakesWhenItOrItsSupportChanges(Wake change)
    {
        var s = new Physics2DScene();
        var ground = s.Ground();
        var ball = s.Body("Ball", new Vector2(0, 0.3f));
        s.Circle(ball.Transform, new Vector2(0, 0.3f), 0.25f);
        // The ball starts only 0.05 above its resting height, so 120 steps are ample for it to
        // come to rest and sleep.
        s.Steps(120);
        Assert.True(ball.IsSleeping);
        // Read before the change, because the ball has already left this height when it is
        // compared.
        float rest = ball.Transform.Position.Y;

        switch (change)
        {
            case Wake.MoveTransform: ball.Transform.Position = new Vector3(2, 3, 0); break;
            case Wake.GroundTurnsTrigger: ground.GetComponent<BoxCollider2D>().Must().IsTrigger = true; break;
            case Wake.GroundDisabled: ground.GetComponent<BoxCollider2D>().Must().Enabled = false; break;
            case Wake.GroundDestroyed: s.Engine.Destroy(ground); break;
        }
        // Ten steps of free fall cover about 0.22 units: enough to pass the 0.1 threshold below,
        // and from y = 3 it gives about 2.78.
        s.Steps(10);

        Assert.True(ball.IsAwake);
        if (change == Wake.MoveTransform)
        {
            Assert.Equal(2f, ball.Position.X, 4);
            Assert.InRange(ball.Transform.Position.Y, 2.5f, 2.99f); // falling from its new place
        }
        else Assert.True(ball.Transform.Position.Y < rest - 0.1f); // falls through where the ground was
    }

    /// <summary>
    /// The collider sits on a child of the body, so one landing has to reach both the child and the
    /// body's object, once each, while the ground hears of it from its own side.
    /// </summary>
    [Fact]
    public void CollisionBegin_ReachesColliderAndBodyObjects_OnceWithWorldPoints()
    {
        var s = new Physics2DScene();
        var ground = s.Ground();
        var groundRec = ground.AddComponent<NoticeRecorder>();
        var body = s.Body("Body", new Vector2(1, 2));
        var bodyRec = body.SceneObject.AddComponent<NoticeRecorder>();
        var part = s.Engine.CreateObject("Part", body.Transform);
        part.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        // The child is offset by 0.5 from a body at x = 1, so its unit box is centred on x = 1.5.
        part.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        var partRec = part.AddComponent<NoticeRecorder>();

        s.Steps(150); // lands, bounces a little, settles and sleeps

        // Body and part receive the same view of the contact: the other side is the ground, and
        // OwnCollider is the part's box even for the recorder on the body's object.
        foreach (var rec in new[] { bodyRec, partRec })
        {
            var c = Assert.Single(rec.Begins);
            Assert.Same(ground, c.OtherObject);
            Assert.Same(ground.GetComponent<BoxCollider2D>(), c.Collider);
            Assert.Same(part.GetComponent<BoxCollider2D>(), c.OwnCollider);
            Assert.Equal(2, c.Contacts.Length); // a box lands on two corners
            foreach (var pt in c.Contacts)
            {
                Assert.Equal(0f, pt.Y, 0.05f);
                Assert.InRange(pt.X, 0.9f, 2.1f); // the part spans x 1..2
            }
            Assert.True(c.Normal.Y > 0.99f); // from the ground towards the part
        }
        // Seen from the ground, OtherObject is the part that carries the collider, while Rigidbody
        // is the body it belongs to, and the normal points the opposite way.
        var g = Assert.Single(groundRec.Begins);
        Assert.Same(part, g.OtherObject);
        Assert.Same(body, g.Rigidbody);
        Assert.True(g.Normal.Y < -0.99f);
        Assert.Empty(bodyRec.Stays);
    }

    /// <summary>
    /// Stays are counted per step, and a sleeping body inside the zone must not interrupt them.
    /// </summary>
    [Fact]
    public void TriggerStay_IsReportedEveryStep_ToBothSides_WhileTheOverlapLasts()
    {
        var s = new Physics2DScene();
        var zone = s.Engine.CreateObject("Zone");
        var trigger = zone.AddComponent<BoxCollider2D>();
        trigger.Size = new Vector2(2, 2);
        trigger.IsTrigger = true;
        var zoneRec = zone.AddComponent<NoticeRecorder>();
        var ball = s.Body("Ball", new Vector2(0, 0), gravityScale: 0);
        var circle = s.Circle(ball.Transform, Vector2.Zero, 0.25f);
        var ballRec = ball.SceneObject.AddComponent<NoticeRecorder>();

        s.Steps(1);  // contacts appear during the first step
        // The count is taken as a difference, so it does not matter whether the first step already
        // reported a stay.
        int before = zoneRec.Stays.Count;
        s.Steps(30);
        Assert.Equal(30, zoneRec.Stays.Count - before); // also once asleep inside the zone
        Assert.All(zoneRec.Stays, o => Assert.Same(circle, o));
        Assert.All(ballRec.Stays, o => Assert.Same(trigger, o));
        Assert.Equal(zoneRec.Stays.Count, ballRec.Stays.Count);
        Assert.Empty(zoneRec.Begins); // trigger contacts are not collisions

        // At x = 5 the ball is far outside the zone, which ends at x = 1. Two steps let the
        // overlap end before the count that must then stand still is taken.
        ball.Transform.Position = new Vector3(5, 0, 0);
        s.Steps(2);
        int after = zoneRec.Stays.Count;
        s.Steps(10);
        Assert.Equal(after, zoneRec.Stays.Count);
    }

    public enum Floor { Edge, ConcaveCup, Polygon }

    /// <summary>
    /// Each floor has its surface at y = 0 under the ball, so a ball of radius 0.25 rests at 0.25
    /// whatever the shape.
    /// </summary>
    [Theory]
    [InlineData(Floor.Edge, 0.25f)]        // a chain through y = 0
    [InlineData(Floor.ConcaveCup, 0.25f)]  // the ball sits in the cup, not on a convex hull at y = 1
    [InlineData(Floor.Polygon, 0.25f)]
    public void EdgeAndPolygonColliders_HoldABall(Floor kind, float restY)
    {
        var s = new Physics2DScene();
        var floor = s.Engine.CreateObject("Floor");
        switch (kind)
        {
            case Floor.Edge:
                // The doubled middle point makes a segment of zero length right where the ball
                // lands; it must neither let the ball through nor log a warning.
                floor.AddComponent<EdgeCollider2D>().Points = new[] { new Vector2(-3, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(3, 0) };
                break;
            case Floor.ConcaveCup:
                // The inner floor runs from x = -1 to 1 at y = 0, between walls that rise to y =
                // 1. If the outline were filled to its hull, the ball would stop at 1.25.
                floor.AddComponent<PolygonCollider2D>().Points = new[]
                {
                    new Vector2(-2, -1), new Vector2(2, -1), new Vector2(2, 1), new Vector2(1, 1),
                    new Vector2(1, 0), new Vector2(-1, 0), new Vector2(-1, 1), new Vector2(-2, 1),
                };
                break;
            case Floor.Polygon:
                floor.Transform.Position = new Vector3(0, -1, 0);
                // The top edge lies at 0.5 * 2 - 1 = 0 in the world; without the scale it would be
                // at -0.5.
                floor.Transform.LocalScale = new Vector3(2, 2, 1); // scaled with its object
                floor.AddComponent<PolygonCollider2D>().Points = new[] { new Vector2(-2, 0), new Vector2(-1, 0.5f), new Vector2(1, 0.5f), new Vector2(2, 0) }; // clockwise
                break;
        }
        var ball = s.Body("Ball", new Vector2(0, 3));
        s.Circle(ball.Transform, new Vector2(0, 3), 0.25f);
        s.Steps(150);
        Assert.Equal(restY, ball.Transform.Position.Y, 0.02f);
        Assert.Equal(0f, ball.Transform.Position.X, 0.02f);
        Assert.DoesNotContain(s.LogSink.Entries, e => e.Level <= LogLevel.Warning || e.Level == LogLevel.Exception);
    }

    /// <summary>
    /// Two points make no polygon. The body stays in the world without fixtures, and moving the
    /// object between the steps must not bring the same warning again.
    /// </summary>
    [Fact]
    public void BrokenShapeData_IsReportedOnce_AndCollidesAsNothing()
    {
        var s = new Physics2DScene();
        var o = s.Engine.CreateObject("Bad");
        o.AddComponent<PolygonCollider2D>().Points = new[] { new Vector2(0, 0), new Vector2(1, 0) };
        s.Steps(3);
        o.Transform.Position = new Vector3(1, 0, 0);
        s.Steps(3);
        Assert.Single(s.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("at least 3 points"));
        Assert.Empty(s.World.AetherWorld.BodyList[0].FixtureList);
    }

    /// <summary>
    /// A trigger reports stays but no begin. Turning it solid in the middle of an overlap has to
    /// count as the start of a collision, although the two shapes never separated.
    /// </summary>
    [Fact]
    public void TriggerTurningSolid_WhileOverlapping_BeginsACollision()
    {
        var s = new Physics2DScene();
        var figure = s.Engine.CreateObject("Figure");
        figure.AddComponent<BoxCollider2D>();
        var rec = figure.AddComponent<NoticeRecorder>();
        // The circle spans x 0.3 to 0.9 and so reaches into the box at the origin; without gravity
        // it stays there.
        var shape = s.Body("Shape", new Vector2(0.6f, 0), gravityScale: 0);
        var circle = s.Circle(shape.Transform, new Vector2(0.6f, 0), 0.3f);
        circle.IsTrigger = true;
        s.Steps(5);
        Assert.Empty(rec.Begins);
        Assert.NotEmpty(rec.Stays);

        circle.IsTrigger = false;
        s.Steps(5);
        var c = Assert.Single(rec.Begins);
        Assert.Same(circle, c.Collider);
        Assert.NotEqual(0, c.Contacts.Length);
    }

    /// <summary>
    /// Moves two colliders from body B to body A in mid-contact and checks three things: which body
    /// owns the fixtures, where they are in the world, and that the contact they already had is not
    /// reported as new.
    /// </summary>
    [Fact]
    public void Reparenting_MovesFixturesToTheNewBody_KeepsWorldGeometry_WithoutNewBegins()
    {
        var s = new Physics2DScene();
        // A touches nothing; B's circles overlap a figure's static box, which records begins.
        var figure = s.Engine.CreateObject("Figure");
        figure.Transform.Position = new Vector3(3, 0, 0);
        figure.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        var figureRec = figure.AddComponent<NoticeRecorder>();
        var a = s.Body("A", new Vector2(0, 0), gravityScale: 0);
        var aParts = s.Engine.CreateObject("Colliders", a.Transform);
        s.Circle(aParts.Transform, new Vector2(0, 0), 0.3f);
        var b = s.Body("B", new Vector2(2, 1), gravityScale: 0);
        b.Transform.EulerAngles = new Vector3(0, 0, 30);
        // A turned and scaled parent makes the world geometry depend on position, rotation and
        // scale all being carried over to A, which has neither turn nor scale.
        b.Transform.LocalScale = new Vector3(2, 2, 1);
        var bParts = s.Engine.CreateObject("Colliders", b.Transform);
        bParts.Transform.LocalPosition = new Vector3(0.1f, -0.2f, 0);
        // World radius 0.4 (B's scale); its edge reaches 0.003 into the figure (x 2.5..3.5): touching,
        // yet too little for the solver to push anything apart.
        var c1 = s.Circle(bParts.Transform, new Vector2(2.103f, 0f), 0.2f);
        // This circle also has a world radius of 0.4, but its edge ends at x = 2.4, short of the
        // figure, so only c1 begins a collision.
        var c2 = s.Circle(bParts.Transform, new Vector2(2.0f, 0.4f), 0.2f);
        s.Steps(2);
        Assert.Single(figureRec.Begins, x => x.OtherObject == c1.SceneObject);
        var before = WorldCircles(s);

        b.Simulated = false;
        bParts.Transform.SetParent(a.Transform, worldPositionStays: true);
        // Applies the hierarchy change without a step, so the circles are compared before the
        // solver could move anything.
        s.World.SyncTransforms();

        Assert.Same(a, c1.AttachedRigidbody);
        Assert.Same(a, c2.AttachedRigidbody);
        // A's own circle plus the two that came from B.
        Assert.Equal(3, a.AetherBody.Must().FixtureList.Count);
        Assert.Empty(b.AetherBody.Must().FixtureList);
        var after = WorldCircles(s);
        Assert.Equal(before.Length, after.Length);
        for (int i = 0; i < before.Length; i++)
        {
            Assert.Equal(before[i].X, after[i].X, 4);
            Assert.Equal(before[i].Y, after[i].Y, 4);
            Assert.Equal(before[i].Z, after[i].Z, 4); // radius, scaled by B's scale of 2
        }
        s.Steps(3);
        Assert.Single(figureRec.Begins); // the recreated contact is not announced again
    }

    /// <summary>World centre (x, y) and radius (z) of every circle fixture, in a stable order.</summary>
    static Vector3[] WorldCircles(Physics2DScene s) =>
        s.World.AetherWorld.BodyList
            .SelectMany(b => b.FixtureList.Select(f => (b, f)))
            .Where(x => x.f.Shape is CircleShape)
            .Select(x =>
            {
                // The shape's centre is local to its body, so the body's pose is applied to it.
                // The radius is used as it is, since a body has no scale and the shape already
                // contains it. Sorting is needed because fixtures that change body also change
                // their place in the enumeration.
                var cs = (CircleShape)x.f.Shape;
                var w = x.b.GetWorldPoint(cs.Position);
                return new Vector3(w.X, w.Y, cs.Radius);
            })
            .OrderBy(v => v.X).ThenBy(v => v.Y).ToArray();

    /// <summary>
    /// The pair offA, offB is switched off before the run; -1 leaves the matrix untouched. The rows
    /// also check that a pair works in both directions and that a layer can be made to ignore
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -1, -1, true)]
    [InlineData(8, 9, 8, 9, false)]     // pair switched off
    [InlineData(9, 8, 8, 9, false)]     // both ways
    [InlineData(8, 8, 8, 9, true)]      // only 8-9 is off
    [InlineData(31, 0, -1, -1, true)]   // the top layer collides like any other
    [InlineData(31, 31, 31, 31, false)]
    public void LayerMatrix_DecidesWhetherABallLands(int ballLayer, int groundLayer, int offA, int offB, bool lands)
    {
        var s = new Physics2DScene();
        if (offA >= 0) s.World.SetLayerCollision(offA, offB, false);
        s.Ground(layer: groundLayer);
        var ball = s.Body("Ball", new Vector2(0, 1));
        // The layer is set on the object that holds the circle, not on the body's object.
        s.Circle(ball.Transform, new Vector2(0, 1), 0.25f).SceneObject.Layer = ballLayer;
        s.Steps(60);
        // A ball that lands rests at 0.25; one that passes through is about 6 units below the
        // ground after 60 steps, so the sign of y is enough.
        Assert.Equal(lands, ball.Transform.Position.Y > 0f);
    }

    /// <summary>
    /// Fills the settings through their data fields and checks that a bad entry is reported without
    /// stopping the good one.
    /// </summary>
    [Fact]
    public void LayerMatrix_FromSceneData_AppliesPairs_AndReportsBadEntries()
    {
        var s = new Physics2DScene();
        var settings = s.Engine.CreateObject("Physics").AddComponent<Physics2DSettings>();
        var info = ComponentTypeInfo.Of(typeof(Physics2DSettings));
        // "8:9" is valid, "3-4" has the wrong separator and "2:40" names a layer out of range, so
        // exactly two errors are expected.
        info.DataField("ignoredLayerPairs").Must().SetValue(settings, new[] { "8:9", "3-4", "2:40" });
        info.DataField("gravity").Must().SetValue(settings, new Vector2(0, -5));
        s.Steps(1);
        Assert.False(s.World.LayersCollide(8, 9));
        Assert.False(s.World.LayersCollide(9, 8));
        Assert.True(s.World.LayersCollide(3, 4));
        Assert.Equal(-5f, s.World.Gravity.Y);
        Assert.Equal(2, s.LogSink.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("not \"a:b\"")));
    }

    /// <summary>
    /// The pair 0 and 6 is already off when the ball settles on layer 0. The later change of layer
    /// must drop the existing contact and wake the ball, or it would go on resting on a floor it no
    /// longer collides with.
    /// </summary>
    [Fact]
    public void LayerChange_AtRunTime_Refilters()
    {
        var s = new Physics2DScene();
        s.World.SetLayerCollision(0, 6, false);
        s.Ground();
        var ball = s.Body("Ball", new Vector2(0, 0.3f));
        s.Circle(ball.Transform, new Vector2(0, 0.3f), 0.25f);
        s.Steps(100);
        Assert.True(ball.IsSleeping);
        ball.Transform.GetChild(0).SceneObject.Layer = 6;
        s.Steps(20);
        Assert.True(ball.Transform.Position.Y < 0f);
    }

    [Fact]
    public void HandlerThatRemovesItsBodyAndDisablesItsCollider_IsSafe_AndHitsOnlyOnce()
    {
        // What a stick figure does when a shape hits it.
        var s = new Physics2DScene();
        s.Ground();
        var figure = s.Box("Figure", new Vector2(0, 0.5f));
        var rec = figure.SceneObject.AddComponent<NoticeRecorder>();
        var figureCollider = figure.SceneObject.GetComponent<BoxCollider2D>().Must();
        // Declared ahead of the handler that captures it, and assigned before the first step, so
        // the figure's contact with the ground does not match it and is passed over.
        Rigidbody2D? rock = null;
        rec.OnBegin = c =>
        {
            if (c.Rigidbody != rock) return;
            // This removes only the body component. The collider stays on the object and would
            // still be solid, so it is disabled as well.
            s.Engine.Destroy(figure);
            figureCollider.Enabled = false;
        };
        rock = s.Body("Rock", new Vector2(0, 3));
        s.Circle(rock.Transform, new Vector2(-0.3f, 3), 0.2f);
        // Both circles reach the figure's top at y = 1 together. The handler runs for the first
        // hit, and the second must then no longer be delivered.
        s.Circle(rock.Transform, new Vector2(0.3f, 3), 0.2f); // two colliders hit in the same step
        s.Steps(100);

        Assert.Single(rec.Begins, c => c.Rigidbody == rock);
        Assert.False(figure.IsAlive);
        Assert.True(rock.Transform.Position.Y < 0.5f); // fell through where the figure stood
        Assert.DoesNotContain(s.LogSink.Entries, e => e.Level == LogLevel.Exception);
    }

    /// <summary>
    /// Follows one copy of a template through creation, deactivation, reactivation, loss of its
    /// body component and destruction, counting the Aether bodies at each stage.
    /// </summary>
    [Fact]
    public void Bodies_FollowTheirObjectsLifecycle_AndTemplatesCreateNone()
    {
        var s = new Physics2DScene();
        var template = s.Engine.CreateTemplate("Template");
        template.AddComponent<Rigidbody2D>();
        template.AddComponent<CircleCollider2D>();
        s.Steps(1);
        Assert.Empty(s.World.AetherWorld.BodyList);

        var copy = s.Engine.Instantiate(template, new Vector3(0, 2, 0), Quaternion.Identity);
        s.Steps(1);
        Assert.Single(s.World.AetherWorld.BodyList);
        Assert.Single(copy.GetComponent<Rigidbody2D>().Must().AetherBody.Must().FixtureList);

        copy.SetActive(false);
        // Deactivation takes the body out of the world at once, without waiting for a step.
        Assert.Empty(s.World.AetherWorld.BodyList);
        copy.Transform.Position = new Vector3(0, 10, 0);
        copy.SetActive(true);
        s.Steps(1);
        Assert.InRange(copy.Transform.Position.Y, 9.9f, 10f); // re-created where the object now is

        // A collider without an enabled Rigidbody2D still needs an Aether body to hang on, so the
        // count stays at one but the body is static.
        copy.GetComponent<Rigidbody2D>().Must().Enabled = false; // its collider becomes static in place
        s.Steps(5);
        Assert.Single(s.World.AetherWorld.BodyList);
        Assert.Equal(nkast.Aether.Physics2D.Dynamics.BodyType.Static, s.World.AetherWorld.BodyList[0].BodyType);
        s.Engine.Destroy(copy);
        s.Steps(1);
        Assert.Empty(s.World.AetherWorld.BodyList);
    }

    /// <summary>
    /// Reactivation must keep the same Aether objects yet carry nothing over from the earlier
    /// motion.
    /// </summary>
    [Fact]
    public void ReenabledBody_ReusesItsBodyAndFixture_StartsAtRestWhereItsObjectIs_AndLandsAgain()
    {
        var s = new Physics2DScene();
        s.Ground();
        var rb = s.Body("Ball", new Vector2(0, 3));
        var circle = s.Circle(rb.Transform, new Vector2(0, 3), 0.25f);
        s.Steps(100);
        var body = rb.AetherBody.Must();
        var fixture = body.FixtureList[0];
        // A leftover speed that must be gone after reactivation. One step of gravity then gives X
        // = 0 and Y of about -0.2.
        rb.Velocity = new Vector2(5, 5);

        rb.SceneObject.SetActive(false);
        rb.Transform.Position = new Vector3(4, 2, 0);
        rb.SceneObject.SetActive(true);
        s.Steps(1);
        Assert.Same(body, rb.AetherBody);
        Assert.Same(fixture, rb.AetherBody.Must().FixtureList[0]);
        Assert.Same(rb, circle.AttachedRigidbody);
        Assert.True(rb.Velocity.X == 0 && rb.Velocity.Y < 0, $"velocity {rb.Velocity}");
        s.Steps(100);
        Assert.InRange(rb.Transform.Position.X, 3.99f, 4.01f);
        Assert.InRange(rb.Transform.Position.Y, 0.24f, 0.27f);
    }

    /// <summary>
    /// Runs the same pile twice in one process; any dependence on state left from the first run
    /// would show as a different string.
    /// </summary>
    [Fact]
    public void IdenticalRuns_GiveIdenticalResults()
    {
        Assert.Equal(RunPile(), RunPile());
    }

    static string RunPile()
    {
        var s = new Physics2DScene();
        s.Ground();
        var bodies = new System.Collections.Generic.List<Rigidbody2D>();
        for (int i = 0; i < 40; i++)
        {
            // Five columns with 0.45 between them, each row shifted by 0.05 through the integer
            // division i / 5. For i = 7 this gives x = 2 * 0.45 - 1 + 0.05 = -0.05 and y = 3.8.
            // Bodies start at different heights and so land one after another on an uneven pile.
            var at = new Vector2((i % 5) * 0.45f - 1f + (i / 5) * 0.05f, 1 + i * 0.4f);
            var rb = s.Body("B" + i, at, gravityScale: i % 3 == 0 ? 0.7f : 1f);
            if (i % 2 == 0) s.Circle(rb.Transform, at, 0.2f);
            else rb.SceneObject.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.3f);
            bodies.Add(rb);
        }
        s.Steps(300);
        return string.Join(";", bodies.Select(b =>
        {
            var p = b.Transform.Position;
            // Compares the raw bits, since formatted numbers could hide a difference in the last
            // digit.
            return $"{BitConverter.SingleToInt32Bits(p.X)},{BitConverter.SingleToInt32Bits(p.Y)},{BitConverter.SingleToInt32Bits(b.Rotation)}";
        }));
    }
}
