/*
 * Covers the point kinds whose value is not simply an own value plus children: dots that depend on
 * the day or on a stored flag, tags that sum other nodes, nodes backed by a function, and the
 * observer that wraps a callback. The day tests move the fixture's scripted clock. The remembered
 * dots are destroyed and made again under the same key, so the second node has to take its state
 * from PlayerPrefs.
 */
using Platform.Engine;
using QZEngine.Runtime.Utils.CueNumber;

namespace QZEngine.Runtime.Tests.Utils.CueNumber;

public class PointKindTests : CueNumberFixture
{
    /// <summary>
    /// Must equal the start time of the fixture's Clock, since the first stored day is compared
    /// with it.
    /// </summary>
    private static readonly DateTimeOffset s_noon = new(2026, 12, 26, 12, 0, 0, TimeSpan.Zero);

    private static int DayOf(DateTimeOffset t) => OneDayPointData.CurrentDay(t.ToUnixTimeSeconds());

    [Fact]
    public void One_day_dot_set_on_a_day_hides_for_that_day_and_shows_from_the_next()
    {
        OneDayPointData dot = "sign-daily";
        Assert.Equal(1, dot.Value);
        dot.SetValue(0);
        // The stored text is the first day on which the dot shows again: noon falls on day 20813,
        // so "20814" is written.
        Assert.Equal((DayOf(s_noon) + 1).ToString(), PlayerPrefs.GetString("sign-daily"));

        Manager.DestroyPointData("sign-daily");
        // Six hours later is 18:00 on the same UTC day, so the dot stays hidden. The clock is
        // moved before the node is made again.
        Clock.SetUtcNow(s_noon.AddHours(6));
        OneDayPointData sameDay = "sign-daily";
        Assert.Equal(0, sameDay.Value);

        Manager.DestroyPointData("sign-daily");
        Clock.SetUtcNow(s_noon.AddDays(1));
        OneDayPointData nextDay = "sign-daily";
        Assert.Equal(1, nextDay.Value);
    }

    /// <summary>
    /// Near 1.7 billion a float moves in steps of 128. 1,727,999,999 therefore becomes
    /// 1,728,000,000, which is exactly 20000 days, while 1,727,999,872 is one whole step lower, is
    /// kept exactly and stays on day 19999.
    /// </summary>
    [Theory]
    [InlineData(0L, 0)]
    [InlineData(86399L, 0)]
    [InlineData(86400L, 1)]
    [InlineData(1_727_999_999L, 20000)] // single precision rounds up to the next day
    [InlineData(1_727_999_872L, 19999)]
    public void The_day_number_goes_through_single_precision(long serverSeconds, int day) =>
        Assert.Equal(day, OneDayPointData.CurrentDay(serverSeconds));

    [Fact]
    public void One_time_dot_is_remembered_for_ever_once_set()
    {
        OneTimePointData dot = "guide-bag";
        Assert.Equal(1, dot.Value);
        dot.SetValue(0);
        Assert.Equal("true", PlayerPrefs.GetString("guide-bag"));
        Assert.Equal(0, dot.Value);

        // Destroys the automatically made parent, which takes "guide-bag" with it.
        Manager.DestroyPointData("guide");
        OneTimePointData fresh = "guide-bag";
        Assert.Equal(0, fresh.Value);
    }

    [Fact]
    public void Fresh_dot_counts_until_first_set_to_another_value()
    {
        OneTimeAfterCreateData dot = "new-hero";
        // The dot starts at 1, so setting 1 is no change and leaves it fresh. The 0 ends that
        // state, and the later 5 no longer counts.
        dot.SetValue(1);
        Assert.Equal(1, dot.Value);
        dot.SetValue(0);
        Assert.Equal(0, dot.Value);
        dot.SetValue(5);
        Assert.Equal(0, dot.Value);
    }

    [Fact]
    public void Tag_adds_up_its_members_and_stops_listening_when_disposed()
    {
        BasePointData mail = "mail";
        BasePointData quest = "quest";
        mail.SetValue(2);
        quest.SetValue(3);
        TagPointData tag = "tag-home";
        tag = tag + mail + quest;
        Assert.Equal(5, tag.Value);
        // Add answers false for a node that is already a member, so its value is not summed twice.
        Assert.False(tag.Add(mail));

        Watch("tag", tag);
        Journal.Clear();
        quest.SetValue(4);
        Assert.Equal([("tag", "", 6)], Journal);
        tag -= mail;
        // Without mail the total falls from 6 to 4. Only the last entry is compared.
        Assert.Equal(("tag", "", 4), Journal[^1]);
        Assert.Throws<InvalidOperationException>(() => tag.SetValue(1));

        Journal.Clear();
        Manager.DestroyPointData("tag-home");
        Assert.Equal([("tag", "", 0)], Journal);
        quest.SetValue(9);
        // Still the single entry from the disposal: quest no longer reaches the tag.
        Assert.Single(Journal);
        Assert.False(Manager.AllCueData.ContainsKey("tag-home"));
    }

    [Fact]
    public void User_node_takes_its_value_from_its_function()
    {
        var stock = 2;
        var user = new UserPointData("stock", () => stock);
        Watch("u", user);
        stock = 7;
        // Changing the captured variable tells nobody by itself; TriggerChange reads the function
        // again and notifies.
        user.TriggerChange();
        Assert.Equal([("u", "", 2), ("u", "", 7)], Journal);
        Assert.Equal("UserPointData没有SelfValue", Assert.Throws<InvalidOperationException>(() => user.SetSelfValue(1)).Message);
        Assert.Empty(Manager.AllCueData);
    }

    [Fact]
    public void Custom_observer_passes_the_value_and_is_invalid_once_disposed()
    {
        BasePointData node = "c";
        var seen = new List<int>();
        var observer = new CustomCueNumberObserver(seen.Add);
        node.Subscribe(observer);
        node.SetValue(1);
        observer.Dispose();
        node.SetValue(2);
        observer.UpdateAction(seen.Add);
        node.Subscribe(observer);
        // The 0 comes from subscribing and the 1 from the first set. The disposed observer misses
        // the second set, and the 2 arrives when it subscribes again after UpdateAction gave it a
        // new callback.
        Assert.Equal([0, 1, 2], seen);
        observer.Dispose();
        observer.Dispose();
    }
}
