/*
 * Pins down the contract between the typed preference holders and the PreferenceStore beneath
 * them. A holder reads its key once, keeps the value in memory, and compares a new value with that
 * copy. Only a difference writes the store and then raises OnValueChanged. The comparison rule
 * depends on the type, and the date holder also writes its default when it is created.
 */
using Phalanx.Engine;
using Phalanx.Engine.Storage;
using Phalanx.Game.Core.Persistence;

namespace Phalanx.Game.Tests.Core.Persistence;

public sealed class PrefsHolderTests
{
    /// <summary>
    /// xUnit makes a new instance of the class per test, so keys such as "S" and "I" can be reused
    /// without leftovers.
    /// </summary>
    private readonly PreferenceStore _store = new(null, new Log());

    [Fact]
    public void Writing_the_cached_value_neither_writes_the_store_nor_raises_the_event()
    {
        var holder = new PrefsInt(_store, "K", 5);
        holder.Value = 7;
        var raised = 0;
        holder.OnValueChanged += _ => raised++;

        // Changed behind the holder's back: a write of the cached value would overwrite this.
        _store.SetInt("K", 99);
        // The holder still remembers 7, so this is no change and the 99 in the store stays.
        holder.Value = 7;

        Assert.Equal(0, raised);
        Assert.Equal(99, _store.GetInt("K"));
    }

    [Fact]
    public void A_real_change_writes_the_store_then_raises_the_event_with_the_new_value()
    {
        var holder = new PrefsString(_store, "S", string.Empty);
        string? seenInStore = null;
        string? payload = null;
        holder.OnValueChanged += v =>
        {
            payload = v;
            // Reading the store inside the handler proves the order: the write has already
            // happened when subscribers run.
            seenInStore = _store.GetString("S");
        };

        holder.Value = "chest_7";

        Assert.Equal("chest_7", payload);
        Assert.Equal("chest_7", seenInStore);
    }

    [Fact]
    public void A_missing_key_gives_the_default_without_writing_it()
    {
        var ints = new PrefsInt(_store, "I", 1);
        var doubles = new PrefsDouble(_store, "D", 2.5);
        var strings = new PrefsString(_store, "S", "x");

        Assert.Equal((1, 2.5, "x"), (ints.Value, doubles.Value, strings.Value));
        Assert.Equal(0, _store.Count);
    }

    [Fact]
    public void A_stored_entry_of_another_kind_reads_as_the_default()
    {
        _store.SetString("current_level_key", "seven");

        // The key holds text, so reading it as an int must fall back to 1 instead of throwing.
        Assert.Equal(1, new PrefsInt(_store, "current_level_key", 1).Value);
    }

    [Fact]
    public void Double_equality_is_checked_before_narrowing()
    {
        var holder = new PrefsDouble(_store, "D", 0);
        holder.Value = 16_777_216;
        var raised = new List<double>();
        holder.OnValueChanged += raised.Add;

        // Both narrow to the same float, yet they differ as doubles.
        holder.Value = 16_777_217;

        Assert.Equal([16_777_217d], raised);
        Assert.Equal(16_777_216f, _store.GetFloat("D"));
    }

    [Fact]
    public void String_equality_is_ordinal()
    {
        var holder = new PrefsString(_store, "S", "é");
        var raised = 0;
        holder.OnValueChanged += _ => raised++;

        // The letter followed by a combining accent looks the same as the single character, but
        // its char values differ, so it counts as a change.
        holder.Value = "e\u0301";

        Assert.Equal(1, raised);
    }

    [Fact]
    public void Date_equality_compares_ticks_and_ignores_the_kind()
    {
        var start = new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Local);
        var holder = new PrefsDate(_store, "T", start, TimeSpan.Zero);
        var raised = 0;
        holder.OnValueChanged += _ => raised++;

        holder.Value = DateTime.SpecifyKind(start, DateTimeKind.Utc);
        Assert.Equal(0, raised);

        // One tick, 100 nanoseconds, is enough to count as a change, whereas the different kind
        // above was not.
        holder.Value = start.AddTicks(1);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void A_new_date_holder_writes_its_default_at_once()
    {
        var now = new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Local);

        // The instance is discarded because the constructor's write is what is being tested.
        _ = new PrefsDate(_store, "T", now, TimeSpan.FromHours(2));

        Assert.True(_store.HasKey("T"));
        var binary = long.Parse(_store.GetString("T"), System.Globalization.CultureInfo.InvariantCulture);
        // Dates are stored as decimal text of the DateBinary form, where a local date has the sign
        // bit set.
        Assert.True(binary < 0);
    }

    [Fact]
    public void Unsubscribed_handlers_are_not_called()
    {
        var holder = new PrefsInt(_store, "I", 0);
        var raised = 0;
        // A named function is used because -= removes only an equal delegate; a second lambda with
        // the same body would not match.
        void Handler(int v) => raised++;
        holder.OnValueChanged += Handler;
        holder.OnValueChanged -= Handler;

        holder.Value = 3;

        Assert.Equal(0, raised);
    }
}
