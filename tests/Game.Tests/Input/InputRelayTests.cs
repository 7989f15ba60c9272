/*
 * Calls the pointer methods of a TouchInputHandler by hand and checks which hub events fire, in
 * what order and with which record. Tests start the scene, register listeners that append to one
 * shared list, send events through the relay and compare the list with what was sent. The relay
 * needs an InputSystem in the scene to pass anything on, so each test decides when, and whether,
 * to add one.
 */
using TamsorGames.Platform.UI;
using Xunit;

namespace TamsorGames.Tests;

public sealed class InputRelayTests : IDisposable
{
    readonly GameScene scene = new();
    readonly TouchInputHandler relay;
    readonly List<(string Event, PointerEventData Data)> received = new();

    public InputRelayTests()
    {
        relay = scene.Engine.CreateObject("TouchArea").AddComponent<TouchInputHandler>();
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// One list takes the events of all seven kinds, so it shows their order across kinds and not
    /// only within one.
    /// </summary>
    void ListenToAll()
    {
        var hub = scene.Hub;
        hub.OnPointerDown.Register(d => received.Add(("down", d)));
        hub.OnPointerExit.Register(d => received.Add(("exit", d)));
        hub.OnPointerUp.Register(d => received.Add(("up", d)));
        hub.OnBeginDrag.Register(d => received.Add(("begin", d)));
        hub.OnDrag.Register(d => received.Add(("drag", d)));
        hub.OnEndDrag.Register(d => received.Add(("end", d)));
        hub.OnPointerClick.Register(d => received.Add(("click", d)));
    }

    [Fact]
    public void EveryPointerEvent_ReachesTheHubEventOfItsName_InOrder_WithTheSameRecord()
    {
        scene.AddSystem<InputSystem>();
        scene.Engine.StartScene();
        ListenToAll();
        // Separate instances, because the check below is on identity: a relay that copied or
        // reused a record would fail.
        var events = Enumerable.Range(0, 8).Select(i => new PointerEventData { Position = new(i, 2 * i) }).ToArray();

        relay.OnPointerDown(events[0]);
        relay.OnBeginDrag(events[1]);
        relay.OnDrag(events[2]);
        relay.OnDrag(events[3]);
        relay.OnPointerUp(events[4]);
        relay.OnEndDrag(events[5]);
        relay.OnPointerExit(events[6]);
        relay.OnPointerClick(events[7]);

        Assert.Equal(new[] { "down", "begin", "drag", "drag", "up", "end", "exit", "click" }, received.Select(r => r.Event));
        for (int i = 0; i < events.Length; i++) Assert.Same(events[i], received[i].Data);
    }

    [Fact]
    public void TwoListeners_GetTheSameRecord_InRegistrationOrder()
    {
        scene.AddSystem<InputSystem>();
        scene.Engine.StartScene();
        scene.Hub.OnBeginDrag.Register(d => received.Add(("first", d)));
        scene.Hub.OnBeginDrag.Register(d => received.Add(("second", d)));
        var data = new PointerEventData();

        relay.OnBeginDrag(data);

        Assert.Equal(new[] { ("first", data), ("second", data) }, received);
    }

    [Fact]
    public void EventBeforeAnyInputSystem_IsDropped_AndTheNextOneFindsIt()
    {
        scene.Engine.StartScene();
        ListenToAll();

        relay.OnPointerDown(new PointerEventData());
        Assert.Empty(received);
        Assert.DoesNotContain(scene.Log.Entries, e => e.Message.Contains("InputSystem"));

        // The relay has already looked once in vain, so this fails if it remembers that no system
        // was found. One entry also shows that the dropped event is not replayed.
        scene.AddSystem<InputSystem>();
        relay.OnPointerDown(new PointerEventData());
        Assert.Single(received);
    }
}
