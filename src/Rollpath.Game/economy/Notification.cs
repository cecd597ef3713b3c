/*
 * Tracks one reward offer as a small state machine timed by the UTC clock, and turns it into text
 * for storage. NotificationsManager asks IsReady, sets available once an offer may be shown, then
 * calls Complete or Dismiss, which restart the wait from the current time. The wait runs from
 * lastCompleted for the length GetCooldown picks, and ReadyAt joins the two for both IsReady and
 * GetRemainingSeconds. Encode and Decode share one field order, so a change to either needs the
 * same change in the other.
 */
using System.Text;
using Rollpath.Engine;

namespace Rollpath.Game;

public partial class NotificationsManager
{
    public enum NotificationName { None = 0, DailyReward = 1, Facebook = 2, Twitter = 3, RewardedAd = 4 }

    /// <summary>
    /// A reward offer: its definition (name, cooldown steps, daily limit, reward in lives) and the player's
    /// progress on it. Every clock reading is UTC, from <see cref="EconomyClocks.utc"/>.
    /// </summary>
    public class Notification
    {
        public const char valueSeparator = ';';
        /// <summary>
        /// Separates the steps inside the cooldown field, so it must differ from valueSeparator, on
        /// which Decode splits first.
        /// </summary>
        public const char arraySeperator = '|';

        /// <summary>Wait of a daily gift that was never collected.</summary>
        public static readonly TimeSpan firstGiftCooldown = TimeSpan.FromMinutes(15);

        public NotificationName name;
        public List<TimeSpan> cooldowns = new();
        /// <summary>
        /// Completions allowed per UTC day; IsReady applies it only when above 0, so -1 and 0 both
        /// mean no limit.
        /// </summary>
        public int dailyLimit = -1;
        public int reward;
        /// <summary>
        /// Set by the manager once IsReady has answered true; cleared by Complete, Dismiss and the
        /// manager's clock check.
        /// </summary>
        public bool available;
        /// <summary>
        /// Index into cooldowns. It can fall out of range after Decode or Overwrite; GetCooldown
        /// then uses step 0 and IsReady sets it back to 0.
        /// </summary>
        public int currentCooldown;
        public int dailyCount;
        /// <summary>
        /// Start of the current wait: Dismiss moves it as well as Complete. DateTime.MinValue means
        /// neither has happened yet.
        /// </summary>
        public DateTime lastCompleted = DateTime.MinValue;
        public bool everAvailable;
        public bool everCollected;
        public bool everClosedOnce;
        public bool everClosedTwice;
        public bool everCheated;

        public Notification() { }

        /// <summary>
        /// Keeps the caller's list rather than copying it, which is why Copy passes a new one; a
        /// null list becomes empty.
        /// </summary>
        public Notification(NotificationName name, List<TimeSpan> cooldowns, int dailyLimit, int reward, int currentCooldown, int dailyCount)
        {
            this.name = name;
            this.cooldowns = cooldowns ?? new List<TimeSpan>();
            this.dailyLimit = dailyLimit;
            this.reward = reward;
            this.currentCooldown = currentCooldown;
            this.dailyCount = dailyCount;
        }

        /// <summary>A deep copy: definition and state.</summary>
        public Notification Copy() => new(name, new List<TimeSpan>(cooldowns), dailyLimit, reward, currentCooldown, dailyCount)
        {
            available = available, lastCompleted = lastCompleted, everAvailable = everAvailable, everCollected = everCollected,
            everClosedOnce = everClosedOnce, everClosedTwice = everClosedTwice, everCheated = everCheated,
        };

        bool lastCompletedSet => lastCompleted != DateTime.MinValue;

        /// <summary>The cooldown in force: the first-gift wait for a gift never collected, else the current step (step 0 when out of range).</summary>
        public TimeSpan GetCooldown()
        {
            // Comes before the step lookup, so a gift dismissed before its first collection
            // returns after 15 minutes, not after its one-day step. The manager sets everCollected
            // after Complete, and from then on the steps apply.
            if (name == NotificationName.DailyReward && !everCollected) return firstGiftCooldown;
            if (cooldowns.Count == 0) return TimeSpan.Zero;
            return currentCooldown >= 0 && currentCooldown < cooldowns.Count ? cooldowns[currentCooldown] : cooldowns[0];
        }

        void DailyReset(DateTime now)
        {
            // Compares calendar dates, not 24 hours: a completion at 23:59 UTC no longer counts at
            // 00:01. A last date equal to or later than today leaves the count alone.
            if (dailyCount != 0 && lastCompletedSet && lastCompleted.Date < now.Date) dailyCount = 0;
        }

        /// <summary>Whether the cooldown has passed and the daily limit allows another completion.</summary>
        public bool IsReady()
        {
            // Not a pure query: it may clear dailyCount and reset currentCooldown, and both are
            // stored fields.
            var now = EconomyClocks.utcNow;
            if (dailyLimit > 0)
            {
                DailyReset(now);
                if (dailyCount >= dailyLimit) return false;
            }
            if (currentCooldown >= cooldowns.Count || currentCooldown < 0) currentCooldown = 0;
            // Without steps there is no wait, not even the first-gift one; only the daily limit
            // above can hold the offer back.
            if (cooldowns.Count == 0) return true;
            return now >= ReadyAt();
        }

        /// <summary>The moment the cooldown ends (clamped to the representable dates).</summary>
        public DateTime ReadyAt() => SafeAdd(lastCompleted, GetCooldown());

        /// <summary>Whole seconds until ready, floored; 0 without cooldowns; negative once passed. Clamped to the int range.</summary>
        public int GetRemainingSeconds()
        {
            if (cooldowns.Count == 0) return 0;
            // Flooring means 0.5 seconds left gives 0 while IsReady is still false, and 0.5
            // seconds past gives -1.
            double s = Math.Floor((ReadyAt() - EconomyClocks.utcNow).TotalSeconds);
            // The clamp comes before the cast because an int can't hold every gap: for an offer
            // never completed, ReadyAt lies near year 1, tens of billions of seconds ago, and the
            // answer is int.MinValue.
            return s >= int.MaxValue ? int.MaxValue : s <= int.MinValue ? int.MinValue : (int)s;
        }

        /// <summary>
        /// Checks neither readiness nor the limit; callers ask the manager's CanComplete first.
        /// </summary>
        public void Complete()
        {
            var now = EconomyClocks.utcNow;
            available = false;
            // Must run before lastCompleted moves to now, or the dates would match and an earlier
            // day's count would carry over.
            DailyReset(now);
            dailyCount++;
            lastCompleted = now;
            currentCooldown = 0;
        }

        /// <summary>
        /// Moves to the next step and wraps at the end. With steps of 2, 3 and 7 days, starting at
        /// step 0, successive dismissals wait 3, 7, then 2 days. The manager reads the new index
        /// afterwards to set its closed flags.
        /// </summary>
        public void Dismiss()
        {
            available = false;
            currentCooldown++;
            if (currentCooldown >= cooldowns.Count) currentCooldown = 0;
            lastCompleted = EconomyClocks.utcNow;
        }

        /// <summary>Takes the definition of <paramref name="newNotification"/>; the player's state stays.</summary>
        public void Overwrite(Notification newNotification)
        {
            name = newNotification.name;
            // A new list, so later changes to one object's steps don't reach the other.
            // currentCooldown stays and may not fit a shorter list.
            cooldowns = new List<TimeSpan>(newNotification.cooldowns);
            dailyLimit = newNotification.dailyLimit;
            reward = newNotification.reward;
        }

        public string Encode()
        {
            // Position is the format: Decode reads these by index, 0 to 12, so reordering them
            // would misread stored text.
            var f = new[]
            {
                name.ToString(),
                Utils.EncodeTimeSpanList(cooldowns, arraySeperator),
                EconomyText.FormatInt(dailyLimit),
                EconomyText.FormatInt(reward),
                EconomyText.FormatBool(available),
                EconomyText.FormatInt(currentCooldown),
                EconomyText.FormatInt(dailyCount),
                EconomyText.FormatDate(lastCompleted),
                EconomyText.FormatBool(everAvailable),
                EconomyText.FormatBool(everCollected),
                EconomyText.FormatBool(everClosedOnce),
                EconomyText.FormatBool(everClosedTwice),
                EconomyText.FormatBool(everCheated),
            };
            return string.Join(valueSeparator, f);
        }

        static bool Fail(string message)
        {
            Log.Warning("Notification->Decode : " + message);
            return false;
        }

        /// <summary>Fills this object from its stored text; on failure logs why and answers false, keeping the fields read so far.</summary>
        public bool Decode(string? encoded)
        {
            if (string.IsNullOrEmpty(encoded)) return Fail("encoded is empty");
            var parts = encoded.Split(valueSeparator);

            if (!TryParseName(parts[0], out var n)) return Fail("could not decode name");
            name = n;

            // The definition fields are required, and this check keeps the reads of parts[1] to
            // parts[3] in bounds. The name is already assigned if it fails.
            for (int i = 1; i <= 3; i++)
                if (parts.Length <= i) return Fail("mandatory value not found at index " + i);

            if (!Utils.DecodeTimeSpanList(parts[1], out var list, arraySeperator)) return Fail("could not decode cooldowns");
            cooldowns = list;
            if (!EconomyText.TryParseInt(parts[2], out var limit)) return Fail("could not decode dailyLimit");
            dailyLimit = limit;
            if (!EconomyText.TryParseInt(parts[3], out var rew)) return Fail("could not decode reward");
            reward = rew;

            // State fields are optional: text with only four parts succeeds and leaves the state
            // as it was, and parts past index 12 are ignored. A further field needs a higher bound
            // here as well as its own case.
            for (int i = 4; i < parts.Length && i <= 12; i++)
            {
                var p = parts[i];
                bool ok = true;
                string field;
                switch (i)
                {
                    case 4: field = "available"; ok = EconomyText.TryParseBool(p, out var b4); if (ok) available = b4; break;
                    case 5: field = "currentCooldown"; ok = EconomyText.TryParseInt(p, out var c); if (ok) currentCooldown = c; break;
                    case 6: field = "dailyCount"; ok = EconomyText.TryParseInt(p, out var d); if (ok) dailyCount = d; break;
                    case 7: field = "lastCompleted"; ok = EconomyText.TryParseDate(p, out var date); if (ok) lastCompleted = date; break;
                    case 8: field = "everAvailable"; ok = EconomyText.TryParseBool(p, out var b8); if (ok) everAvailable = b8; break;
                    case 9: field = "everCollected"; ok = EconomyText.TryParseBool(p, out var b9); if (ok) everCollected = b9; break;
                    case 10: field = "everClosedOnce"; ok = EconomyText.TryParseBool(p, out var b10); if (ok) everClosedOnce = b10; break;
                    case 11: field = "everClosedTwice"; ok = EconomyText.TryParseBool(p, out var b11); if (ok) everClosedTwice = b11; break;
                    // The loop bound makes 12 the only index that gets here.
                    default: field = "everCheated"; ok = EconomyText.TryParseBool(p, out var b12); if (ok) everCheated = b12; break;
                }
                if (!ok) return Fail("could not decode " + field);
            }
            return true;
        }

        /// <summary>A member name exactly, or the number of a defined member.</summary>
        internal static bool TryParseName(string text, out NotificationName value)
        {
            // "3" gives Twitter; an undefined number such as "9" falls through to the name
            // comparison and fails there.
            if (EconomyText.TryParseInt(text, out var number) && Enum.IsDefined(typeof(NotificationName), number))
            {
                value = (NotificationName)number;
                return true;
            }
            // The comparison is case-sensitive, so "facebook" is refused.
            foreach (var v in Enum.GetValues<NotificationName>())
                if (v.ToString() == text) { value = v; return true; }
            value = NotificationName.None;
            return false;
        }

        /// <summary>
        /// DateTime addition throws when it leaves the representable range. Each test subtracts t
        /// from the limit instead of adding it to d, so the test itself can't overflow.
        /// </summary>
        static DateTime SafeAdd(DateTime d, TimeSpan t)
        {
            if (t > TimeSpan.Zero && d > DateTime.MaxValue - t) return DateTime.MaxValue;
            if (t < TimeSpan.Zero && d < DateTime.MinValue - t) return DateTime.MinValue;
            return d + t;
        }

        /// <summary>
        /// Readable multi-line dump; Decode can't read it, so use Encode for storage.
        /// </summary>
        public override string ToString()
        {
            var sb = new StringBuilder();
            sb.AppendLine("name = " + name);
            sb.AppendLine("cooldowns = " + Utils.EncodeTimeSpanList(cooldowns, arraySeperator));
            sb.AppendLine("dailyLimit = " + dailyLimit);
            sb.AppendLine("reward = " + reward);
            sb.AppendLine("available = " + available);
            sb.AppendLine("currentCooldown = " + currentCooldown);
            sb.AppendLine("dailyCount = " + dailyCount);
            sb.AppendLine("lastCompleted = " + EconomyText.FormatDate(lastCompleted));
            sb.AppendLine("everAvailable = " + everAvailable);
            sb.AppendLine("everCollected = " + everCollected);
            sb.AppendLine("everClosedOnce = " + everClosedOnce);
            sb.AppendLine("everClosedTwice = " + everClosedTwice);
            sb.Append("everCheated = " + everCheated);
            return sb.ToString();
        }
    }
}
