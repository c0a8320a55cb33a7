using System.Globalization;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.UI;

/// <summary>A bedside clock that shows the device's time of day, "hh mm am" or "hh mm pm", brought up to date every 0.7 seconds.</summary>
public class BedTimeClock : Component
{
    public const float FirstShow = 1f;
    public const float Period = 0.7f;

    public Label? label;

    // The text changes once a minute: it is made only then, so the clock costs its frames nothing.
    [NonSerialized]
    private int shownMinuteOfDay = -1;

    [NonSerialized]
    private string shown = string.Empty;

    protected override void OnStart()
    {
        if (label == null)
        {
            Log.Warning("Bedtime clock '" + Node.Name + "' has no label to show the time on.");
            return;
        }

        InvokeRepeating(Spawn, FirstShow, Period);
    }

    public void Spawn()
    {
        if (label != null)
        {
            label.Text = getTime();
        }
    }

#pragma warning disable CA1822, IDE1006 // the clock's own names, kept as its callers know them
    /// <summary>
    /// The hour of a twelve-hour clock in two digits, the minutes in two digits and the half of the
    /// day: midnight reads "12 00 am" and noon "12 00 pm", as a clock shows them.
    /// </summary>
    public string getTime()
    {
        DateTime now = World.Device.LocalTime;
        int minuteOfDay = (now.Hour * 60) + now.Minute;
        if (minuteOfDay != shownMinuteOfDay)
        {
            shownMinuteOfDay = minuteOfDay;
            shown = Format(now.Hour, now.Minute);
        }

        return shown;
    }

    public static string Format(int hour, int minute)
    {
        int twelve = hour % 12 == 0 ? 12 : hour % 12;
        return dualNumber(twelve) + " " + dualNumber(minute) + " " + (hour >= 12 ? "pm" : "am");
    }

    public static string dualNumber(int n) => n < 10 ? "0" + n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);
#pragma warning restore CA1822, IDE1006
}
