using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Skylark.Gameplay;

/// <summary>
/// Every level the gameplay scene can play: the career records and the rescue records,
/// read from <c>levels.json</c> beside the game. A level index is the position in its array.
/// </summary>
/// <remarks>
/// The file is checked whole when it is read: every field of every record must be there with
/// a value of its kind and in its range, and no field may be unknown (a misspelt field would
/// otherwise quietly read as its default). A fault names the file, the record and the field,
/// so whoever edited it can mend it; the program then stops with that one line.
/// </remarks>
public sealed class LevelsDataHandler
{
    public const string FileName = "levels.json";

    /// <summary>Career records the game reaches: 0-4 career, 5 race, 6 passenger, 7 spare, 8-11 after a rescue played from the career list.</summary>
    public const int CareerRecordsNeeded = 12;

    /// <summary>Rescue records the game reaches.</summary>
    public const int RescueRecordsNeeded = 4;

    /// <summary>How far from the island's middle a spawn point may lie, metres (the sea beyond is empty).</summary>
    public const float WorldReach = 5000f;

    /// <summary>
    /// Both arrays are empty on a bare new handler. Parse fills them with at least the needed
    /// counts, which GameManager relies on: it clamps an index to Length - 1, and that clamp throws
    /// on an empty array.
    /// </summary>
    public LevelData[] levelData = [];
    public RescueLevelData[] RescueLevelData = [];

    /// <summary>
    /// Null until the first read of Shipped succeeds. When Load throws, nothing is stored, so the
    /// next read tries the file again.
    /// </summary>
    private static LevelsDataHandler? _shipped;

    /// <summary>The records shipped with the game; the program loads them at start-up, tests on first use.</summary>
    public static LevelsDataHandler Shipped
    {
        get => _shipped ??= Load(AppContext.BaseDirectory);
        set => _shipped = value;
    }

    /// <summary>Forgets the loaded records (the next use reads the shipped file again).</summary>
    internal static void ResetStatics() => _shipped = null;

    /// <summary>Reads and checks <c>levels.json</c> in <paramref name="dir"/>.</summary>
    /// <exception cref="ConfigException">The file is missing, unreadable, not JSON, or a record is incomplete or out of range.</exception>
    public static LevelsDataHandler Load(string dir)
    {
        var path = Path.GetFullPath(Path.Combine(dir, FileName));
        if (!File.Exists(path)) throw new ConfigException(path, "the file is missing; reinstall the game");
        byte[] bytes;
        // A pipe in the file's place is refused, not waited on.
        try { bytes = Engine.Services.FileInput.ReadAll(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigException(path, "cannot be read: " + e.Message);
        }
        return Parse(bytes, path);
    }

    /// <summary>Largest records file read (the shipped one is a few tens of kilobytes).</summary>
    private const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Checks the text of a records file; <paramref name="path"/> only names it in faults.</summary>
    public static LevelsDataHandler Parse(ReadOnlySpan<byte> json, string path)
    {
        // Editors on some systems start a file with a byte-order mark; it is not part of the records.
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        var readerOptions = new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 };
        JsonDocument doc;
        try
        {
            var reader = new Utf8JsonReader(json, readerOptions);
            doc = JsonDocument.ParseValue(ref reader);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber.HasValue
                ? string.Create(CultureInfo.InvariantCulture, $" at line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}")
                : "";
            int cut = e.Message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            throw new ConfigException(path, $"not valid JSON{where}: {(cut > 0 ? e.Message[..cut] : e.Message).TrimEnd('.', ' ')}");
        }
        using (doc)
        {
            // Text that is not Unicode would stop the game the moment a field is read; name it instead.
            if (Engine.Services.JsonText.FindBadText(json, readerOptions) is { } bad)
                throw new ConfigException(path, $"{bad.Describe()} {Engine.Services.JsonText.BadText.Fault}");
            var r = new Reader(path);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) r.Fail("", "the file must hold one JSON object with \"levelData\" and \"RescueLevelData\"");
            foreach (var p in root.EnumerateObject())
                if (p.Name is not ("levelData" or "RescueLevelData"))
                    r.Fail("", $"\"{p.Name}\" is not part of the level records (use \"levelData\" and \"RescueLevelData\")");
            var handler = new LevelsDataHandler
            {
                levelData = r.Array(root, "levelData", CareerRecordsNeeded, r.Career),
                RescueLevelData = r.Array(root, "RescueLevelData", RescueRecordsNeeded, r.Rescue),
            };
            return handler;
        }
    }

    /// <summary>Reads one file's records, naming the record and the field in every fault.</summary>
    private sealed class Reader(string path)
    {
        /// <summary>
        /// Has to match what Career reads. A name only listed here becomes compulsory but is
        /// ignored; a name only read there is refused by Known as unknown when the file has it.
        /// </summary>
        private static readonly string[] CareerFields =
        [
            "LevelName", "PlaneSpawnPos", "PlaneSpawnRot", "ChangeInputValuesDefault", "StopRigidBodyPositions", "LoadAdditiveScene",
            "RequireSpecificPlane", "PlaneIndex", "OnCompleteRewardAmount", "LevelTimerLenght", "PlanePitchEffect", "PlaneTopSpeed",
            "AdditiveSceneName", "Objective", "_landingPoint",
        ];

        /// <summary>
        /// The same pairing with Rescue. Compared with the career list it has HaveTwoCheckpoints
        /// and lacks LevelTimerLenght and _landingPoint.
        /// </summary>
        private static readonly string[] RescueFields =
        [
            "LevelName", "PlaneSpawnPos", "PlaneSpawnRot", "PlanePitchEffect", "PlaneTopSpeed", "ChangeInputValuesDefault",
            "StopRigidBodyPositions", "LoadAdditiveScene", "RequireSpecificPlane", "HaveTwoCheckpoints", "PlaneIndex",
            "OnCompleteRewardAmount", "AdditiveSceneName", "Objective",
        ];

        /// <summary>
        /// The record being read, such as "levelData[3]", or empty while the file or a whole array
        /// is being checked. Array sets it and Fail puts it in front of the message.
        /// </summary>
        private string _record = "";

        public T[] Array<T>(JsonElement root, string name, int needed, Func<JsonElement, T> read)
        {
            // Cleared because the previous call leaves its last record here, and a missing
            // "RescueLevelData" would otherwise be blamed on a career record.
            _record = "";
            if (!root.TryGetProperty(name, out var list)) Fail("", $"\"{name}\" is missing");
            if (list.ValueKind != JsonValueKind.Array) Fail("", $"\"{name}\" must be an array of records");
            int n = list.GetArrayLength();
            // Extra records are welcome; only a shortage is a fault.
            if (n < needed) Fail("", $"\"{name}\" holds {n} records; the game needs at least {needed}");
            var result = new T[n];
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                // Set before any check of the record, so that even "must be a JSON object" names
                // it.
                _record = string.Create(CultureInfo.InvariantCulture, $"{name}[{i}]");
                if (e.ValueKind != JsonValueKind.Object) Fail("", "must be a JSON object");
                result[i++] = read(e);
            }
            return result;
        }

        public LevelData Career(JsonElement e)
        {
            // Goes first because the readers below use GetProperty, which throws
            // KeyNotFoundException for an absent field.
            Known(e, CareerFields);
            var d = new LevelData
            {
                LevelName = Text(e, "LevelName", allowEmpty: true),
                PlaneSpawnPos = Spawn(e),
                PlaneSpawnRot = Rotation(e),
                ChangeInputValuesDefault = Bool(e, "ChangeInputValuesDefault"),
                StopRigidBodyPositions = Bool(e, "StopRigidBodyPositions"),
                LoadAdditiveScene = Bool(e, "LoadAdditiveScene"),
                RequireSpecificPlane = Bool(e, "RequireSpecificPlane"),
                PlaneIndex = Plane(e),
                OnCompleteRewardAmount = Number(e, "OnCompleteRewardAmount", 0, 1_000_000),
                LevelTimerLenght = Number(e, "LevelTimerLenght", 0, 3600),
                PlanePitchEffect = Number(e, "PlanePitchEffect", 0, 100),
                PlaneTopSpeed = Number(e, "PlaneTopSpeed", 1, 1000),
                AdditiveSceneName = Text(e, "AdditiveSceneName", allowEmpty: true),
                Objective = Text(e, "Objective", allowEmpty: false),
                _landingPoint = Landing(e),
            };
            // A rule across two fields, so it waits until both are read. With the flag false, the
            // name may be empty or filled.
            if (d.LoadAdditiveScene && d.AdditiveSceneName.Length == 0) Fail("AdditiveSceneName", "must name the level's scene, since \"LoadAdditiveScene\" is true");
            return d;
        }

        public RescueLevelData Rescue(JsonElement e)
        {
            Known(e, RescueFields);
            // Objective may be empty here, unlike in a career record.
            var d = new RescueLevelData
            {
                LevelName = Text(e, "LevelName", allowEmpty: true),
                PlaneSpawnPos = Spawn(e),
                PlaneSpawnRot = Rotation(e),
                PlanePitchEffect = Number(e, "PlanePitchEffect", 0, 100),
                PlaneTopSpeed = Number(e, "PlaneTopSpeed", 1, 1000),
                ChangeInputValuesDefault = Bool(e, "ChangeInputValuesDefault"),
                StopRigidBodyPositions = Bool(e, "StopRigidBodyPositions"),
                LoadAdditiveScene = Bool(e, "LoadAdditiveScene"),
                RequireSpecificPlane = Bool(e, "RequireSpecificPlane"),
                HaveTwoCheckpoints = Bool(e, "HaveTwoCheckpoints"),
                PlaneIndex = Plane(e),
                OnCompleteRewardAmount = Number(e, "OnCompleteRewardAmount", 0, 1_000_000),
                AdditiveSceneName = Text(e, "AdditiveSceneName", allowEmpty: true),
                Objective = Text(e, "Objective", allowEmpty: true),
            };
            if (d.LoadAdditiveScene && d.AdditiveSceneName.Length == 0) Fail("AdditiveSceneName", "must name the level's scene, since \"LoadAdditiveScene\" is true");
            return d;
        }

        private void Known(JsonElement e, string[] fields)
        {
            // Unknown names are looked for before missing ones, so "Objectiv" is reported as the
            // misspelling it is, not as a missing "Objective". System.Array is written out because
            // Array alone means this class's own method.
            foreach (var p in e.EnumerateObject())
                if (System.Array.IndexOf(fields, p.Name) < 0) Fail(p.Name, "is not a field of this record (check its spelling)");
            foreach (var f in fields)
                if (!e.TryGetProperty(f, out _)) Fail(f, "is missing");
        }

        private Vector3 Spawn(JsonElement e)
        {
            var v = Numbers(e, "PlaneSpawnPos", 3);
            var p = new Vector3(v[0], v[1], v[2]);
            // The limits themselves pass: x = 5000 is accepted and x = 5001 is not.
            if (MathF.Abs(p.X) > WorldReach || MathF.Abs(p.Z) > WorldReach || p.Y < -50 || p.Y > 2000)
                Fail("PlaneSpawnPos", string.Create(CultureInfo.InvariantCulture, $"must lie on the island: x and z within ±{WorldReach} m, y from -50 to 2000 m"));
            return p;
        }

        private Quaternion Rotation(JsonElement e)
        {
            var v = Numbers(e, "PlaneSpawnRot", 4);
            var q = new Quaternion(v[0], v[1], v[2], v[3]);
            // The tolerance admits rounded decimals: [0, 0.707, 0, 0.707] has length 0.9998 and
            // passes, while 0.7 in both places gives 0.9899 and fails. A zero quaternion fails
            // too, so Normalize never divides by zero.
            if (MathF.Abs(q.Length() - 1f) > 0.01f) Fail("PlaneSpawnRot", "must be a unit quaternion [x, y, z, w] (its length is not 1)");
            return Quaternion.Normalize(q);
        }

        private int Plane(JsonElement e)
        {
            var v = Number(e, "PlaneIndex", 0, 7);
            // 3.0 counts as whole and becomes 3, while 2.5 differs from its floor of 2 and is
            // refused.
            if (v != MathF.Floor(v)) Fail("PlaneIndex", "must be a whole plane number from 0 to 7");
            return (int)v;
        }

        private LandingPoint Landing(JsonElement e)
        {
            var v = e.GetProperty("_landingPoint");
            // Matching is case-sensitive. Enum.TryParse also reads digits, so "2" would pass as
            // Snow; the int.TryParse test turns it away.
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse<LandingPoint>(v.GetString(), false, out var lp) && Enum.IsDefined(lp)
                && !int.TryParse(v.GetString(), out _))
                return lp;
            Fail("_landingPoint", "must be one of \"Mountain\", \"Desert\", \"Snow\", \"Rocky\"");
            // Never reached, as Fail throws; the compiler cannot tell and wants a value.
            return default;
        }

        private float[] Numbers(JsonElement e, string name, int count)
        {
            var v = e.GetProperty(name);
            // The kind is tested first because GetArrayLength throws on anything but an array.
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
                Fail(name, $"must be an array of {count} numbers");
            var r = new float[count];
            int i = 0;
            foreach (var x in v.EnumerateArray())
            {
                // A number too large for a float, such as 1e39, can come back as infinity, which
                // IsFinite catches.
                if (x.ValueKind != JsonValueKind.Number || !x.TryGetSingle(out var f) || !float.IsFinite(f)) Fail(name, $"must be an array of {count} numbers");
                // Read again because the compiler does not know that Fail throws, and so treats f
                // as possibly unassigned.
                r[i++] = x.GetSingle();
            }
            return r;
        }

        private float Number(JsonElement e, string name, float min, float max)
        {
            var v = e.GetProperty(name);
            // Both bounds are inclusive. A number in quotes is a JSON string and is refused.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f) || f < min || f > max)
                Fail(name, string.Create(CultureInfo.InvariantCulture, $"must be a number from {min} to {max}"));
            return v.GetSingle();
        }

        private bool Bool(JsonElement e, string name)
        {
            var v = e.GetProperty(name);
            // JSON has one kind for true and another for false, hence the pair; 0, 1 and "true"
            // are refused.
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) Fail(name, "must be true or false");
            return v.GetBoolean();
        }

        private string Text(JsonElement e, string name, bool allowEmpty)
        {
            var v = e.GetProperty(name);
            if (v.ValueKind != JsonValueKind.String) Fail(name, "must be a string");
            var s = v.GetString()!;
            // Blank text counts as empty here, but accepted text is returned untrimmed.
            if (!allowEmpty && s.Trim().Length == 0) Fail(name, "must not be empty");
            if (s.Length > 200 || s.Any(char.IsControl)) Fail(name, "must be one line of at most 200 characters");
            return s;
        }

        public void Fail(string field, string fault)
        {
            // Gives three forms: no prefix for a fault of the file, "levelData[3] " for a whole
            // record, and the record with the quoted field for a single value. Callers carry on as
            // if the check had passed, so this method must always throw.
            var where = _record.Length == 0 ? "" : field.Length == 0 ? _record + " " : $"{_record} \"{field}\" ";
            throw new ConfigException(path, where + fault);
        }
    }
}
