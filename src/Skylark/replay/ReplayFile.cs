/*
 * Turns a recorded flight into UTF-8 JSON bytes and builds an equal recording from such bytes.
 * Write puts out the header, lets WriteStart add the start state, then lists frame lengths, device
 * states and actions. Read loads a file and hands it to Parse, which goes through the same
 * sections with ReadStart and the small checked readers at the end of the class. Those readers
 * throw FormatException naming the faulty place, and Read wraps it with the path. Object fields
 * are found by name, but rows are positional, so writer and reader must agree on their order and
 * length. The class holds no state between calls.
 */
using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Skylark.Engine;
using Skylark.Engine.Input;
using Skylark.Engine.Services;

namespace Skylark.Replay;

/// <summary>
/// A flight on disk: one JSON document with where the flight started (the random sequence, the
/// clock, the rig, the progress and the mode statics), each frame's length, the device states
/// where they changed and the direct actions. Floats and doubles are written in their shortest
/// round-trip form and the 64-bit key masks as strings, so the file gives back every bit.
/// </summary>
/// <remarks>
/// <see cref="Read"/> checks the whole file and refuses a damaged one with a
/// <see cref="ReplayFileException"/> that says what is wrong; it never half-plays one.
/// </remarks>
public static class ReplayFile
{
    /// <summary>
    /// Parse compares this before it looks at the version or any other field, so unrelated JSON is
    /// turned away as no replay at all rather than as a damaged one.
    /// </summary>
    public const string Format = "skylark-replay";
    /// <summary>
    /// Parse accepts this exact number only, so raising it makes every file already on disk
    /// unreadable. A field that is read only when present, as mapEnlarged is, can be added without
    /// raising it.
    /// </summary>
    public const int Version = 1;

    /// <summary>Largest replay read: an hour of flight is some 20 MB.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Everything is cut at FramesToPlay, so input recorded after the flight's end stays out of the
    /// file. With EndFrame 600 and 605 recorded frames, 600 lengths are written, along with the
    /// states and actions of frames 0 to 599.
    /// </summary>
    public static byte[] Write(FlightRecording rec)
    {
        var buffer = new ArrayBufferWriter<byte>(64 * 1024);
        // The writer keeps bytes back until it is flushed, and disposing it does that. The block
        // therefore has to close before the buffer is read below, or the end of the document would
        // be missing.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WriteString("outcome", rec.Outcome);
            w.WriteNumber("mode", rec.Mode);
            w.WriteNumber("level", rec.Level);
            w.WriteNumber("plane", rec.Plane);
            // EndFrame has no field of its own: Parse sets it from this count. A recording still
            // at EndFrame -1 would thus come back as one that ended at its last recorded frame.
            w.WriteNumber("frames", rec.FramesToPlay);
            WriteStart(w, rec.Start);
            w.WriteStartArray("seconds");
            for (int i = 0; i < rec.FramesToPlay; i++) w.WriteNumberValue(rec.Input.FrameSeconds[i]);
            w.WriteEndArray();
            w.WriteStartArray("states");
            foreach (var (frame, s) in rec.Input.States)
            {
                // Stopping at the first late row relies on the states being in ascending frame
                // order, which Parse demands too. A row at or past the frame count would make
                // Frame refuse the whole file.
                if (frame >= rec.FramesToPlay) break;
                w.WriteStartArray();
                w.WriteNumberValue(frame);
                // Plain invariant digits, because Mask reads them back with no sign, space or
                // group separator allowed.
                w.WriteStringValue(s.Held.ToString(CultureInfo.InvariantCulture));
                w.WriteStringValue(s.Pressed.ToString(CultureInfo.InvariantCulture));
                w.WriteNumberValue(s.Pointer.X);
                w.WriteNumberValue(s.Pointer.Y);
                w.WriteBooleanValue(s.PointerDown);
                w.WriteNumberValue(s.Wheel);
                w.WriteBooleanValue(s.GamepadConnected);
                // One value per pad axis, so the row's length follows the PadAxis enum. Adding or
                // removing an axis changes the format, and Row then refuses rows of the old
                // length.
                for (int i = 0; i < (int)PadAxis.Count; i++) w.WriteNumberValue(s.Axes[i]);
                w.WriteNumberValue(s.PadButtons);
                w.WriteNumberValue(s.CanvasWidth);
                w.WriteNumberValue(s.PixelScale);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteStartArray("actions");
            foreach (var a in rec.Input.Actions)
            {
                // Same cut as for the states, and it needs the same ascending order, though
                // several actions may share a frame.
                if (a.Frame >= rec.FramesToPlay) break;
                w.WriteStartArray();
                w.WriteNumberValue(a.Frame);
                w.WriteBooleanValue(a.InTick);
                // Stored by name, so the enum's members can be reordered without harm, but
                // renaming one makes files that use it unreadable.
                w.WriteStringValue(a.Kind.ToString());
                w.WriteStringValue(a.Name);
                w.WriteNumberValue(a.A);
                w.WriteNumberValue(a.B);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Each name written here is looked up in ReadStart, and a rename on one side alone makes the
    /// file read as damaged. The clock's fields go by name, while the rows of axes, buttons and
    /// prefs go by position.
    /// </summary>
    private static void WriteStart(Utf8JsonWriter w, FlightStart s)
    {
        w.WriteStartObject("start");
        w.WriteStartArray("random");
        w.WriteNumberValue(s.Random.Item1);
        w.WriteNumberValue(s.Random.Item2);
        w.WriteNumberValue(s.Random.Item3);
        w.WriteNumberValue(s.Random.Item4);
        w.WriteEndArray();
        w.WriteStartObject("clock");
        w.WriteNumber("time", s.Clock.Time);
        w.WriteNumber("unscaled", s.Clock.UnscaledTime);
        w.WriteNumber("frame", s.Clock.FrameCount);
        w.WriteNumber("step", s.Clock.StepCount);
        w.WriteNumber("scale", s.Clock.TimeScale);
        w.WriteNumber("carry", s.Clock.StepAccumulator);
        w.WriteEndObject();
        w.WriteNumber("modeNum", s.ModeNum);
        w.WriteBoolean("openWorld", s.OpenWorldLevelCall);
        w.WriteBoolean("bonus", s.PlayBonusLevel);
        w.WriteBoolean("rescueCall", s.RescueLevelCall);
        w.WriteBoolean("careerCall", s.CareerLevelCall);
        w.WriteBoolean("tempUnlock", s.TempUnlock);
        w.WriteString("modeName", s.ModeName);
        w.WriteNumber("planeIndex", s.PlaneIndex);
        w.WriteBoolean("garage", s.PlaneSelectionOpened);
        w.WriteBoolean("pilot", s.Pilot);
        w.WriteBoolean("finishReached", s.FinishReached);
        w.WriteNumber("randRefHold", s.RandRefHold);
        w.WriteBoolean("mapEnlarged", s.MapEnlarged);
        w.WriteStartArray("axes");
        foreach (var a in s.Rig.Axes)
        {
            w.WriteStartArray();
            w.WriteStringValue(a.Name);
            w.WriteNumberValue(a.Eased);
            w.WriteBooleanValue(a.HasScript);
            w.WriteNumberValue(a.Script);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteStartArray("buttons");
        foreach (var b in s.Rig.Buttons)
        {
            w.WriteStartArray();
            w.WriteStringValue(b.Name);
            w.WriteBooleanValue(b.Script);
            w.WriteBooleanValue(b.Held);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteStartArray("prefs");
        // Each row is key, kind tag, value. The tag keeps the stored type apart from the JSON
        // form: the int 1 and the float 1 would both be written as 1, and only "i" or "f" tells
        // the reader which one to restore.
        foreach (var (key, value) in s.Prefs)
        {
            w.WriteStartArray();
            w.WriteStringValue(key);
            switch (value)
            {
                case int i: w.WriteStringValue("i"); w.WriteNumberValue(i); break;
                case float f when float.IsFinite(f): w.WriteStringValue("f"); w.WriteNumberValue(f); break;
                // NaN and the infinities have no JSON number form and the JSON writer throws on
                // them, so they go out as text under a tag of their own.
                case float f: w.WriteStringValue("fs"); w.WriteStringValue(f.ToString("R", CultureInfo.InvariantCulture)); break;
                // A value that is neither int, float nor string, null included, is written as
                // empty text and comes back as an empty string.
                default: w.WriteStringValue("s"); w.WriteStringValue(value as string ?? ""); break;
            }
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    // ---- reading --------------------------------------------------------------------------------

    /// <summary>Reads and checks a replay file.</summary>
    /// <exception cref="ReplayFileException">The file is missing, unreadable or damaged; the message says which.</exception>
    public static FlightRecording Read(string path)
    {
        byte[] bytes;
        // The size limit goes along with the read, so it applies before any parsing starts.
        try { bytes = FileInput.ReadAll(path, MaxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"cannot read the replay '{path}': {e.Message}");
        }
        // JsonDocument does not accept a byte-order mark in UTF-8 input, so a file saved again by
        // an editor that adds one would fail without this step.
        try { return Parse(FileInput.WithoutBom(bytes)); }
        catch (FormatException e)
        {
            throw new ReplayFileException($"the replay '{path}' is damaged and cannot be played: {e.Message}");
        }
        catch (InvalidOperationException)
        {
            // A value of the wrong kind that a check above missed: still a damaged file, never a fault.
            throw new ReplayFileException($"the replay '{path}' is damaged and cannot be played: a value is of the wrong kind");
        }
    }

    /// <summary>Reads a replay document.</summary>
    /// <exception cref="FormatException">It is not one, or is damaged; the message says where.</exception>
    public static FlightRecording Parse(ReadOnlyMemory<byte> json)
    {
        if (JsonText.FindBadText(json.Span) is { } bad) throw new FormatException($"{bad.Describe()} {JsonText.BadText.Fault}");
        JsonDocument doc;
        // The format itself nests four deep: the root, start, a list such as prefs, and a row in
        // it. The limit of 16 leaves room and still stops a file of endless brackets, which ends
        // as a FormatException like other broken JSON.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 }); }
        catch (JsonException e) { throw new FormatException($"it is not a whole JSON document ({e.Message})"); }
        // Elements are views into the document and die with it. Strings and numbers are therefore
        // copied out inside this block, and the returned recording keeps no JsonElement.
        using (doc)
        {
            var root = doc.RootElement;
            // TryGetProperty throws InvalidOperationException on anything but an object, so the
            // root's kind is settled first.
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("it holds no replay");
            if (!root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != Format)
                throw new FormatException("it is not a replay of this game");
            // Checked before the other fields, so that a file with another layout is reported as
            // another version and not as one with missing parts.
            int version = Int(root, "version");
            if (version != Version) throw new FormatException($"it was written by another version of the game (replay version {version}, this game plays {Version})");

            var start = ReadStart(Obj(root, "start"));
            var input = new InputRecording();
            var rec = new FlightRecording(start, input)
            {
                Outcome = Str(root, "outcome"),
                Mode = Int(root, "mode"),
                Level = Int(root, "level"),
                Plane = Int(root, "plane"),
            };
            int frames = Int(root, "frames");
            var seconds = Arr(root, "seconds");
            // Catches a list that was cut short and also a negative frame count, since no list has
            // that length. Zero frames with an empty list passes, and then any state or action row
            // is refused.
            if (seconds.GetArrayLength() != frames) throw new FormatException($"it says {frames} frames but holds {seconds.GetArrayLength()}");
            int k = 0;
            foreach (var s in seconds.EnumerateArray())
            {
                float dt = Float(s, $"seconds[{k}]");
                // Both limits are inclusive: a frame of zero seconds is accepted, and so is one of
                // exactly the longest length.
                if (!(dt >= 0f && dt <= Runtime.MaxFrameSeconds)) throw new FormatException($"frame {k} lasts {dt} s, which no frame does");
                input.AddFrame(dt);
                k++;
            }
            // Marks the flight as ended, so FramesToPlay is bounded by this number. The rows below
            // are checked against the same count.
            rec.EndFrame = frames;

            // Starting at -1 lets a row at frame 0 pass the strictly rising order that Frame asks
            // for.
            int last = -1;
            k = 0;
            foreach (var e in Arr(root, "states").EnumerateArray())
            {
                string at = $"states[{k++}]";
                // Eight fixed values come before the axes and three after them, so n axes make a
                // row of 11 + n. The indexes below need no further bounds check once Row has
                // returned.
                var row = Row(e, at, 8 + (int)PadAxis.Count + 3);
                int frame = Frame(row[0], at, frames, last);
                last = frame;
                var state = new InputFrame
                {
                    Held = Mask(row[1], at),
                    Pressed = Mask(row[2], at),
                    Pointer = new Vector2(Float(row[3], at), Float(row[4], at)),
                    PointerDown = Flag(row[5], at),
                    Wheel = Float(row[6], at),
                    GamepadConnected = Flag(row[7], at),
                };
                for (int i = 0; i < (int)PadAxis.Count; i++) state.Axes[i] = Float(row[8 + i], at);
                // First index after the axes: pad buttons stand at b, canvas width at b + 1 and
                // pixel scale at b + 2, in the order Write puts them.
                int b = 8 + (int)PadAxis.Count;
                // The mask must fit 16 bits: 65535 is accepted, while 65536, -1 or 1.5 is refused.
                state.PadButtons = row[b].ValueKind == JsonValueKind.Number && row[b].TryGetUInt16(out var pb) ? pb : throw new FormatException($"{at} has no pad buttons");
                state.CanvasWidth = Float(row[b + 1], at);
                state.PixelScale = Float(row[b + 2], at);
                input.States.Add((frame, state));
            }

            // The actions are a list of their own with their own order, so the last frame of the
            // states must not carry over.
            last = -1;
            k = 0;
            foreach (var e in Arr(root, "actions").EnumerateArray())
            {
                string at = $"actions[{k++}]";
                var row = Row(e, at, 6);
                // Several actions can fall in one frame, so equal frames are allowed here, and
                // list order keeps their sequence.
                int frame = Frame(row[0], at, frames, last, allowSame: true);
                last = frame;
                // Enum.TryParse also takes digits such as "99" and gives back a value without a
                // member, so IsDefined has to follow it. A kind that is not text becomes null,
                // which TryParse refuses.
                if (!Enum.TryParse<InputActionKind>(row[2].ValueKind == JsonValueKind.String ? row[2].GetString() : null, ignoreCase: false, out var kind) || !Enum.IsDefined(kind))
                    throw new FormatException($"{at} is an action this game does not know");
                // Unlike Name, this accepts an empty string.
                string name = row[3].ValueKind == JsonValueKind.String ? row[3].GetString()! : throw new FormatException($"{at} names no control");
                input.Actions.Add(new InputAction(frame, Flag(row[1], at), kind, name, Float(row[4], at), Float(row[5], at)));
            }
            return rec;
        }
    }

    /// <summary>
    /// Returns a start complete enough for FlightStart.Apply, or throws at the first field that is
    /// wrong; Parse never sees a half-filled one.
    /// </summary>
    private static FlightStart ReadStart(JsonElement s)
    {
        var r = Arr(s, "random");
        // The length is settled before the loop, so the loop can neither overrun the array nor
        // leave part of it at zero.
        if (r.GetArrayLength() != 4) throw new FormatException("its random sequence is not four numbers");
        var n = new uint[4];
        int i = 0;
        foreach (var e in r.EnumerateArray()) n[i++] = e.ValueKind == JsonValueKind.Number && e.TryGetUInt32(out var u) ? u : throw new FormatException("its random sequence holds something that is not a whole number");
        var c = Obj(s, "clock");
        var start = new FlightStart
        {
            Random = (n[0], n[1], n[2], n[3]),
            Clock = new ClockState(Double(c, "time"), Double(c, "unscaled"), Long(c, "frame"), Long(c, "step"), (float)Double(c, "scale"), Double(c, "carry")),
            ModeNum = Int(s, "modeNum"),
            OpenWorldLevelCall = Bool(s, "openWorld"),
            PlayBonusLevel = Bool(s, "bonus"),
            RescueLevelCall = Bool(s, "rescueCall"),
            CareerLevelCall = Bool(s, "careerCall"),
            TempUnlock = Bool(s, "tempUnlock"),
            ModeName = Str(s, "modeName"),
            PlaneIndex = Int(s, "planeIndex"),
            PlaneSelectionOpened = Bool(s, "garage"),
            Pilot = Bool(s, "pilot"),
            FinishReached = Bool(s, "finishReached"),
            RandRefHold = Int(s, "randRefHold"),
            // Kept since the map's size joined the start; a file from before holds the small map.
            MapEnlarged = s.TryGetProperty("mapEnlarged", out _) && Bool(s, "mapEnlarged"),
        };
        // Mode and plane end up in the game's statics through FlightStart.Apply, so values out of
        // range are stopped here rather than when the scene is built. The plane may run from 0 to
        // PlaneCount - 1.
        if (start.ModeNum is < GameMode.Career or > GameMode.Bonus) throw new FormatException($"its mode {start.ModeNum} is none of the game's");
        if (start.PlaneIndex is < 0 or >= GameOptions.PlaneCount) throw new FormatException($"its plane {start.PlaneIndex} is none of the garage's");
        int k = 0;
        foreach (var e in Arr(s, "axes").EnumerateArray())
        {
            string at = $"start.axes[{k++}]";
            var row = Row(e, at, 4);
            start.Rig.Axes.Add(new RigState.AxisEntry(Name(row[0], at), Float(row[1], at), Flag(row[2], at), Float(row[3], at)));
        }
        k = 0;
        foreach (var e in Arr(s, "buttons").EnumerateArray())
        {
            string at = $"start.buttons[{k++}]";
            var row = Row(e, at, 3);
            start.Rig.Buttons.Add(new RigState.ButtonEntry(Name(row[0], at), Flag(row[1], at), Flag(row[2], at)));
        }
        k = 0;
        foreach (var e in Arr(s, "prefs").EnumerateArray())
        {
            string at = $"start.prefs[{k++}]";
            var row = Row(e, at, 3);
            string key = Name(row[0], at);
            // The arms share no common type because one yields a string, so each is boxed to
            // object as it is: "i" stays an int and "f" a float. With number arms alone, the int
            // would be widened to float and the store would get the wrong type.
            object value = (row[1].ValueKind == JsonValueKind.String ? row[1].GetString() : null) switch
            {
                "i" => row[2].ValueKind == JsonValueKind.Number && row[2].TryGetInt32(out var iv) ? iv : throw new FormatException($"{at} is not a whole number"),
                "f" => Float(row[2], at),
                "fs" => float.TryParse(row[2].ValueKind == JsonValueKind.String ? row[2].GetString() : null, NumberStyles.Float, CultureInfo.InvariantCulture, out var fv) ? fv : throw new FormatException($"{at} is not a number"),
                "s" => row[2].ValueKind == JsonValueKind.String ? row[2].GetString()! : throw new FormatException($"{at} is not text"),
                _ => throw new FormatException($"{at} is of no kind the store keeps"),
            };
            start.Prefs.Add(new KeyValuePair<string, object?>(key, value));
        }
        return start;
    }

    // ---- checked reads: each names the field that is wrong ----------------------------------------

    private static JsonElement Obj(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Object ? v : throw new FormatException($"its \"{name}\" is missing");

    /// <summary>
    /// A missing list, a null and a value of another kind all give the same message. An empty list
    /// is fine.
    /// </summary>
    private static JsonElement Arr(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array ? v : throw new FormatException($"its \"{name}\" list is missing");

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on a value that is not a number. It
    /// returns false for 1.5 or 3000000000, which gives the same FormatException.
    /// </summary>
    private static int Int(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw new FormatException($"its \"{name}\" is not a whole number");

    private static long Long(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var i) ? i : throw new FormatException($"its \"{name}\" is not a whole number");

    /// <summary>
    /// A number too large for a double, such as 1e999, can parse to infinity, so the result is
    /// tested as well.
    /// </summary>
    private static double Double(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) ? d : throw new FormatException($"its \"{name}\" is not a number");

    private static bool Bool(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw new FormatException($"its \"{name}\" is not true or false");

    /// <summary>
    /// Empty text is accepted, and has to be: FlightStart.Capture stores an empty mode name when
    /// the game has none.
    /// </summary>
    private static string Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"its \"{name}\" is not text");

    /// <summary>
    /// The length must match exactly, so a row with extra values is refused like a short one. The
    /// copy gives callers plain indexing, and its elements are valid only while the document is
    /// open.
    /// </summary>
    private static JsonElement[] Row(JsonElement e, string at, int count)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) throw new FormatException($"{at} is not a row of {count} values");
        var row = new JsonElement[count];
        int i = 0;
        foreach (var v in e.EnumerateArray()) row[i++] = v;
        return row;
    }

    /// <summary>
    /// Accepts 0 to frames - 1 and keeps the order against the row before. With frames 600 and last
    /// 5, frame 6 passes, 4 and 600 fail, and 5 passes only with allowSame.
    /// </summary>
    private static int Frame(JsonElement e, string at, int frames, int last, bool allowSame = false)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int f) || f < 0 || f >= frames) throw new FormatException($"{at} is at no frame of the flight");
        if (f < last || f == last && !allowSame) throw new FormatException($"{at} is out of order");
        return f;
    }

    /// <summary>
    /// The finite test matters for numbers beyond float's range: 1e39 is valid JSON but becomes
    /// infinity as a float.
    /// </summary>
    private static float Float(JsonElement e, string at) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw new FormatException($"{at} holds something that is not a number");

    private static bool Flag(JsonElement e, string at) =>
        e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw new FormatException($"{at} holds something that is not true or false");

    /// <summary>
    /// Digits only, up to the largest 64-bit value; a sign, a space or a larger number is refused.
    /// "0" is an empty mask, and "5" sets bits 0 and 2.
    /// </summary>
    private static ulong Mask(JsonElement e, string at) =>
        e.ValueKind == JsonValueKind.String && ulong.TryParse(e.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out var m) ? m : throw new FormatException($"{at} holds no keys");

    /// <summary>
    /// Used for axis, button and preference names, where an empty string would identify no entry.
    /// </summary>
    private static string Name(JsonElement e, string at) =>
        e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } s ? s : throw new FormatException($"{at} names nothing");
}
