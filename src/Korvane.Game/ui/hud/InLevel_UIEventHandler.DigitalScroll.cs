using System.Collections;
using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

public partial class InLevel_UIEventHandler
{
    /// <summary>Counts a label and a bar from current to target in equal steps on the HUD, then calls back.</summary>
    public Routine SetDigitalScroll(float current, float target, Action? completeCallBack, int speed, float time, object?[] obj) =>
        StartRoutine(DigitalScroll(current, target, completeCallBack, speed, time, obj));

    /// <summary>
    /// The counting routine itself, for any owner: <paramref name="obj"/> holds a kind flag, the label (shows
    /// "count/total"), the bar (count / total) and the total. A missing label or bar is skipped; fewer than four
    /// items update nothing. The first step shows at once.
    /// </summary>
    public static IEnumerator DigitalScroll(float current, float target, Action? completeCallBack, int speed, float time, object?[] obj)
    {
        speed = Math.Max(speed, 1);
        float step = (target - current) / speed;
        var label = obj.Length >= 4 ? obj[1] as UiLabel : null;
        var bar = obj.Length >= 4 ? obj[2] as UiProgressBar : null;
        int total = obj.Length >= 4 && obj[3] is int t ? t : 0;
        var wait = new WaitForSeconds(time);
        for (int i = 0; i < speed; i++)
        {
            current += step;
            if (obj.Length >= 4)
            {
                if (label is not null)
                    label.Text = ((int)current).ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
                if (bar is not null) bar.Value = total > 0 ? current / total : 0;
            }
            yield return wait;
        }
        completeCallBack?.Invoke();
    }
}
