/*
 * Checks how CurrencySystem changes the balances in the save record and what it announces through
 * EventSystem. Fixture starts a game with the event, save and currency systems, sets the gold in
 * the record, and then listens to both currency events, noting each event with the gold balance at
 * that moment. The tests call the currency system and compare the events, the record and, in one
 * case, the file written on quitting.
 */
using Xunit;

namespace TamsorGames.Tests;

public class CurrencyTests
{
    sealed class Fixture : IDisposable
    {
        public readonly TestGame Game = new();
        public readonly CurrencySystem Currency;
        public readonly List<string> Events = new();
        /// <summary>
        /// One entry per event: the balance a listener reads while it is being called, which tells
        /// whether the change came before or after the announcement.
        /// </summary>
        public readonly List<float> GoldSeenByListeners = new();

        public Fixture(float gold = 10f)
        {
            Game.AddRegistry(typeof(EventSystem), typeof(SaveSystem), typeof(CurrencySystem));
            Game.Engine.StartScene();
            Currency = Game.System<CurrencySystem>();
            // Set after the scene has started, when the save system has its record, and before a
            // test makes its first currency call.
            Record.GoldCount = gold;
            var hub = Game.System<EventSystem>();
            hub.OnCurrencyIncreased.Register(c => Seen("increased", c));
            hub.OnCurrencyDecreased.Register(c => Seen("decreased", c));
        }

        void Seen(string what, CurrencyType c)
        {
            // The currency is noted as its number, so a value without a name can be told apart
            // too: gold gives "increased 0", the value 1 gives "increased 1".
            Events.Add($"{what} {(int)c}");
            GoldSeenByListeners.Add(Currency.GetCurrentAmount(CurrencyType.Gold));
        }

        /// <summary>
        /// Fetched anew at each use, because the Delete command puts another record in the save
        /// system.
        /// </summary>
        public SaveDataContainer Record => Game.System<SaveSystem>().SaveDataContainer;
        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// The event follows the method and not the sign of the amount: adding -15 to 10 announces an
    /// increase and leaves -5, and removing -3 announces a decrease and leaves 13. Removing stops
    /// at zero, so 25 from 10 leaves 0.
    /// </summary>
    [Theory]
    [InlineData("add", 5, 15f, "increased 0")]
    [InlineData("add", -15, -5f, "increased 0")]
    [InlineData("remove", 4, 6f, "decreased 0")]
    [InlineData("remove", 10, 0f, "decreased 0")]
    [InlineData("remove", 25, 0f, "decreased 0")]
    [InlineData("remove", -3, 13f, "decreased 0")]
    public void AddAndRemove_AnnounceFirst_ThenChangeTheSavedBalance(string op, int amount, float gold, string announced)
    {
        using var f = new Fixture(gold: 10f);
        if (op == "add") f.Currency.AddCurrency(amount, CurrencyType.Gold);
        else f.Currency.RemoveCurrency(amount, CurrencyType.Gold);
        Assert.Equal(new[] { announced }, f.Events);
        // Listeners still see 10, the balance before the change.
        Assert.Equal(new[] { 10f }, f.GoldSeenByListeners);
        Assert.Equal(gold, f.Record.GoldCount);
        Assert.Equal(gold, f.Currency.GetCurrentAmount(CurrencyType.Gold));
    }

    [Theory]
    [InlineData(9, true, 1f)]
    [InlineData(10, false, 10f)] // the balance must exceed the amount
    [InlineData(11, false, 10f)]
    public void TryRemove_TakesOnlyFromALargerBalance_AndAnnouncesOnlySuccess(int amount, bool ok, float gold)
    {
        using var f = new Fixture(gold: 10f);
        Assert.Equal(ok, f.Currency.TryRemoveCurrency(amount, CurrencyType.Gold));
        Assert.Equal(gold, f.Record.GoldCount);
        // A refused removal is silent, unlike RemoveCurrency, which announces whatever the amount.
        Assert.Equal(ok ? new[] { "decreased 0" } : Array.Empty<string>(), f.Events);
    }

    [Fact]
    public void EachCurrency_KeepsItsOwnSavedCount_AndTheNextSaveWritesIt()
    {
        using var f = new Fixture(gold: 0f);
        f.Currency.AddCurrency(1, CurrencyType.Gold);
        f.Currency.AddCurrency(3, CurrencyType.Diamond);
        f.Currency.AddCurrency(7, CurrencyType.Cash);
        // Setting the property reaches the record as well: 7 + 0.5 gives the 7.5 expected there
        // and in the file.
        f.Currency.CashCount += 0.5f;
        Assert.Equal((1f, 3f, 7.5f), (f.Currency.GoldCount, f.Currency.DiamondCount, f.Record.CashCount));
        f.Game.Quit();
        Assert.Equal("{\"currentLevel\":1,\"CashCount\":7.5,\"DiamondCount\":3.0,\"GoldCount\":1.0}", File.ReadAllText(f.Game.SaveFile));
    }

    [Fact]
    public void ValueThatIsNoCurrency_IsAnnouncedByAddAndRemove_ButChangesNothing()
    {
        using var f = new Fixture(gold: 10f);
        // Gold is 0, and 1 belongs to no currency; the cast lets it through, as C# does not check
        // enum values.
        var one = (CurrencyType)1;
        f.Currency.AddCurrency(5, one);
        f.Currency.RemoveCurrency(5, one);
        Assert.False(f.Currency.TryRemoveCurrency(5, one));
        Assert.Equal(new[] { "increased 1", "decreased 1" }, f.Events);
        // For a value that is no currency the amount is -1, not 0.
        Assert.Equal(-1f, f.Currency.GetCurrentAmount(one));
        Assert.Equal((1, 0f, 0f, 10f), (f.Record.currentLevel, f.Record.CashCount, f.Record.DiamondCount, f.Record.GoldCount));
    }

    [Fact]
    public void HolderMadeBeforeTheRecordIsReplaced_KeepsItsBalance_AndWritesItAtItsNextChange()
    {
        using var f = new Fixture(gold: 10f);
        f.Currency.AddCurrency(1, CurrencyType.Gold); // the gold holder now holds 11
        // Replaces the record, so the gold read from it is 0, while the holder made by the first
        // change still has 11.
        DevCommands.Run(f.Game.System<SaveSystem>(), "Delete");
        Assert.Equal(0f, f.Currency.GetCurrentAmount(CurrencyType.Gold));
        f.Currency.AddCurrency(1, CurrencyType.Gold);
        // The holder adds to its own 11 and writes 12; counting from the new record would have
        // given 1.
        Assert.Equal(12f, f.Record.GoldCount);
    }
}
