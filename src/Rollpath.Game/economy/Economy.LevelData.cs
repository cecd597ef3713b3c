/*
 * Holds per-level progress and the older tutorial progress, and turns both to and from the single
 * strings kept in the preference store. The static Encode and Decode handle a whole array, joining
 * or splitting at "|", and hand each piece to the instance method of the same name for the fields
 * inside it. A field starts from a default and is replaced only by text that parses, so one
 * damaged field costs that field and a log line, not the record. Fields are told apart by position
 * alone, so writer and reader must keep the same order.
 */
using System.Text;
using Rollpath.Engine;

namespace Rollpath.Game;

public partial class Economy
{
    /// <summary>
    /// One level's record: best time, points earned from it, attempt counters and the visited flag. Stored as
    /// "id;record;points;c0,c1,c2,c3,c4,c5;visited", records joined by "|", numbers in the invariant culture.
    /// </summary>
    public class LevelData
    {
        /// <summary>
        /// Zero-based: the first level has id 0, and ToString adds 1 to print it as level 1.
        /// </summary>
        public int id;
        public float record;
        public int currentPoints;
        /// <summary>Slot k counts the runs it took to reach k points; −1 means never counted.</summary>
        public int[] attemptsPerPoint;
        public bool visited;

        public LevelData() : this(0, 0f, 0) { }

        public LevelData(int id, float record, int currentPoints)
        {
            this.id = id;
            this.record = record;
            this.currentPoints = currentPoints;
            // One slot for each possible point total, zero included, hence the + 1. The slots
            // start at 0 here, whereas NewRecord puts them at −1.
            attemptsPerPoint = new int[EconomySettings.timesCountForEachLevel + 1];
        }

        /// <summary>
        /// Keeps the passed array itself, not a copy, so a later change by the caller shows up in
        /// this record; null gives a fresh array of zeros.
        /// </summary>
        public LevelData(int id, float record, int currentPoints, int[] attemptsPerPoint, bool visited)
        {
            this.id = id;
            this.record = record;
            this.currentPoints = currentPoints;
            this.attemptsPerPoint = attemptsPerPoint ?? new int[EconomySettings.timesCountForEachLevel + 1];
            this.visited = visited;
        }

        /// <summary>
        /// Clones the counters because the constructor it chains to stores the array as given;
        /// otherwise counting a run in the copy would change the source record too.
        /// </summary>
        public LevelData(LevelData other)
            : this(other.id, other.record, other.currentPoints, (int[])other.attemptsPerPoint.Clone(), other.visited) { }

        public LevelData Copy() => new(this);

        /// <summary>The record of a level never played: no time, no points, every counter at −1.</summary>
        public static LevelData NewRecord(int id)
        {
            var d = new LevelData(id, 0f, 0);
            Array.Fill(d.attemptsPerPoint, -1);
            return d;
        }

        public override string ToString() =>
            "[LevelData] " + (id + 1) + " : " + EconomyText.FormatFloat(record) + " => " + currentPoints + " visited = " + EconomyText.FormatBool(visited);

        /// <summary>
        /// Writes the fields in the order Decode reads them by index, so the two must change
        /// together. Id 3 with 2 points and counters 4, 1, 2, −1, −1, −1 gives 3, the time, 2, then
        /// 4,1,2,-1,-1,-1 and the flag, parted by semicolons.
        /// </summary>
        public string Encode()
        {
            var sb = new StringBuilder();
            sb.Append(EconomyText.FormatInt(id)).Append(';');
            sb.Append(EconomyText.FormatFloat(record)).Append(';');
            sb.Append(EconomyText.FormatInt(currentPoints)).Append(';');
            if (attemptsPerPoint is { Length: > 0 })
            {
                for (int i = 0; i < attemptsPerPoint.Length; i++)
                {
                    if (i > 0) sb.Append(',');
                    sb.Append(EconomyText.FormatInt(attemptsPerPoint[i]));
                }
                sb.Append(';');
            }
            sb.Append(EconomyText.FormatBool(visited));
            return sb.ToString();
        }

        public static string Encode(LevelData[]? data)
        {
            if (data is null || data.Length == 0) return "";
            return string.Join("|", data.Select(d => d.Encode()));
        }

        /// <summary>
        /// Fills the record from its text; an absent or empty text leaves it unchanged. A field that does not
        /// read keeps the record's value and writes a log line; points outside 0 to 5 and negative times are refused.
        /// </summary>
        public void Decode(string? encoded)
        {
            if (string.IsNullOrEmpty(encoded)) return;
            // Split gives at least one piece, so f[0] exists. The later fields are each guarded by
            // a length check, and a text that ends early keeps the record's values for the rest
            // without a log line.
            var f = encoded.Split(';');
            if (EconomyText.TryParseInt(f[0], out var i)) id = i;
            else Bad(encoded, "id");
            if (f.Length > 1)
            {
                // The r >= 0 test also refuses NaN, since comparing NaN with >= gives false.
                if (EconomyText.TryParseFloat(f[1], out var r) && r >= 0) record = r;
                else Bad(encoded, "record");
            }
            if (f.Length > 2)
            {
                if (EconomyText.TryParseInt(f[2], out var p) && p >= 0 && p <= EconomySettings.maxPointsForLevel) currentPoints = p;
                else Bad(encoded, "currentPoints");
            }
            if (f.Length > 3)
            {
                var items = f[3].Split(',');
                // A list with another number of counters is passed over without a log line, and
                // the present counters stay.
                if (items.Length == EconomySettings.timesCountForEachLevel + 1)
                {
                    // Parses into a scratch array that replaces the record's own only when each
                    // slot is a number of at least −1. With 4,1,x,0,0,0 the loop stops at the
                    // third item and the old counters stay whole instead of half overwritten.
                    var counters = new int[items.Length];
                    bool ok = true;
                    for (int k = 0; k < items.Length && ok; k++)
                        ok = EconomyText.TryParseInt(items[k], out counters[k]) && counters[k] >= -1;
                    if (ok) attemptsPerPoint = counters;
                    else Bad(encoded, "attemptsPerPoint");
                }
            }
            if (f.Length > 4)
            {
                if (EconomyText.TryParseBool(f[4], out var v)) visited = v;
                else Bad(encoded, "visited");
            }
        }

        static void Bad(string encoded, string field) =>
            Log.Warning($"LevelData: field {field} of \"{encoded}\" does not read; its default is kept");

        /// <summary>Reads the whole text; false for an absent or empty text. Record i defaults to id i.</summary>
        public static bool Decode(string? encoded, out LevelData[] data)
        {
            // The caller gets an empty array, not null, when the result is false.
            data = Array.Empty<LevelData>();
            if (string.IsNullOrEmpty(encoded)) return false;
            var parts = encoded.Split('|');
            data = new LevelData[parts.Length];
            for (int i = 0; i < parts.Length; i++)
            {
                // The position serves as id until the text supplies one, so an empty second piece
                // still becomes the record with id 1. Counters missing from the text stay at 0
                // here, not at −1 as in NewRecord.
                data[i] = new LevelData(i, 0f, 0);
                data[i].Decode(parts[i]);
            }
            return true;
        }
    }

    /// <summary>Legacy record of the tutorial levels, read once to seed the bonus start points.</summary>
    public class TutorialLevelData
    {
        public int id;
        public bool started;
        /// <summary>
        /// The flag that matters for the bonus start points: LoadInfoFromStore adds one point for
        /// each record where it is set.
        /// </summary>
        public bool finished;
        public bool startedVideo;
        public bool finishedVideo;

        public TutorialLevelData() { }

        public TutorialLevelData(int id, bool started, bool finished, bool startedVideo, bool finishedVideo)
        {
            this.id = id;
            this.started = started;
            this.finished = finished;
            this.startedVideo = startedVideo;
            this.finishedVideo = finishedVideo;
        }

        public TutorialLevelData(TutorialLevelData o) : this(o.id, o.started, o.finished, o.startedVideo, o.finishedVideo) { }

        public TutorialLevelData Copy() => new(this);

        public override string ToString() => "[TutorialLevelData] " + (id + 1) + " : " + EconomyText.FormatBool(finished);

        /// <summary>
        /// Puts the id first and then the four flags in the order that Decode reads at indexes 1 to
        /// 4.
        /// </summary>
        public string Encode() => string.Join(";", EconomyText.FormatInt(id), EconomyText.FormatBool(started),
            EconomyText.FormatBool(finished), EconomyText.FormatBool(startedVideo), EconomyText.FormatBool(finishedVideo));

        public static string Encode(TutorialLevelData[]? data) =>
            data is null || data.Length == 0 ? "" : string.Join("|", data.Select(d => d.Encode()));

        public void Decode(string? encoded)
        {
            if (string.IsNullOrEmpty(encoded)) return;
            var f = encoded.Split(';');
            if (EconomyText.TryParseInt(f[0], out var i)) id = i; else Bad(encoded, "id");
            ReadBool(f, 1, ref started, encoded, "started");
            ReadBool(f, 2, ref finished, encoded, "finished");
            ReadBool(f, 3, ref startedVideo, encoded, "startedVideo");
            ReadBool(f, 4, ref finishedVideo, encoded, "finishedVideo");
        }

        /// <summary>
        /// Takes the field by reference so that a missing or unreadable flag leaves it as it was; a
        /// missing one passes silently, an unreadable one is logged.
        /// </summary>
        static void ReadBool(string[] f, int index, ref bool field, string encoded, string name)
        {
            if (f.Length <= index) return;
            if (EconomyText.TryParseBool(f[index], out var b)) field = b;
            else Bad(encoded, name);
        }

        static void Bad(string encoded, string field) =>
            Log.Warning($"TutorialLevelData: field {field} of \"{encoded}\" does not read; its default is kept");

        public static bool Decode(string? encoded, out TutorialLevelData[] data)
        {
            data = Array.Empty<TutorialLevelData>();
            if (string.IsNullOrEmpty(encoded)) return false;
            var parts = encoded.Split('|');
            data = new TutorialLevelData[parts.Length];
            for (int i = 0; i < parts.Length; i++)
            {
                // As with the level records, the position is the id unless the text holds a
                // readable one.
                data[i] = new TutorialLevelData { id = i };
                data[i].Decode(parts[i]);
            }
            return true;
        }
    }
}
