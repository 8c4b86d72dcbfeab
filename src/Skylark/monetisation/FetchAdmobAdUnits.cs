using System.Text.Json;
using Skylark.Engine;
using Skylark.Engine.RemoteConfig;

namespace Skylark.Monetisation;

/// <summary>
/// Keeps the ad-unit identifiers replaceable from the remote configuration: a successful
/// fetch that carries a record replaces it and stores it at once; at start the stored record
/// is loaded, or the built-in one stored when there is none. The first network requests its
/// ads with the current record.
/// </summary>
public sealed class FetchAdmobAdUnits : Component
{
    public const string AdUnitsKey = "AdmobSettings";

    /// <summary>The current record.</summary>
    public AdmobAdUnits RemoteAdUnits = new(0);

    private RemoteConfigService? _subscribed;

    protected override void OnStart()
    {
        Prepare();
        StartRoutine(StartUp());
    }

    // What the load a second in will find, worked out as the scene starts: parsing the stored
    // record, or writing out the built-in one, in the middle of the menu's frames was garbage
    // there. The load still acts at its time, on what is stored then.
    private string? _aheadText;
    private bool _aheadParsed;
    private AdmobAdUnits? _aheadRecord;
    private string? _aheadJson;
    private AdKit.AdUnitIds? _aheadNetFrom, _aheadNetTo;

    private void Prepare()
    {
        var prefs = Runtime.Prefs;
        if (prefs.HasKey(AdUnitsKey))
        {
            _aheadText = prefs.GetString(AdUnitsKey, "");
            _aheadParsed = AdmobAdUnits.TryParse(_aheadText, out var stored);
            _aheadRecord = _aheadParsed ? stored : null;
        }
        else
        {
            _aheadRecord = new AdmobAdUnits(0);
            _aheadJson = _aheadRecord.ToJson();
        }
        var current = AdsManager.Instance?.FirstNetwork?.AdUnits;
        if (_aheadRecord != null && current != null)
        {
            _aheadNetFrom = current;
            _aheadNetTo = _aheadRecord.Over(current);
        }
    }

    private IEnumerator<Wait> StartUp()
    {
        yield return Wait.Seconds(1f);
        Load();
        yield return Wait.Seconds(0.2f);
    }

    protected override void OnEnabled()
    {
        _subscribed = Runtime.RemoteConfig;
        _subscribed.FetchCompleted += OnFetchCompleted;
    }

    protected override void OnDisabled()
    {
        if (_subscribed != null) _subscribed.FetchCompleted -= OnFetchCompleted;
        _subscribed = null;
    }

    public void OnFetchCompleted(FetchResponse response)
    {
        if (!response.IsSuccess) return;
        var text = Runtime.RemoteConfig.GetJson(AdUnitsKey, "{}");
        if (string.IsNullOrEmpty(text) || text.Length < 3) return;
        // "{ }" says no more than "{}": an object without members never replaces a record.
        if (IsEmptyObject(text)) return;
        if (AdmobAdUnits.TryParse(text, out var units, out var why)) Save(units);
        // A record the game would not take from its own configuration file is neither stored
        // nor handed on; one line says why, and the current record stays.
        else Runtime.Log.Write($"Remote ad-unit settings \"{AdUnitsKey}\" refused: {why}; keeping the current identifiers.");
    }

    public void Save(AdmobAdUnits value) => Save(value, value.ToJson());

    private void Save(AdmobAdUnits value, string json)
    {
        RemoteAdUnits = value;
        var prefs = Runtime.Prefs;
        prefs.SetString(AdUnitsKey, json);
        prefs.Save();
        HandToNetwork(value);
    }

    public void Load()
    {
        var prefs = Runtime.Prefs;
        if (prefs.HasKey(AdUnitsKey))
        {
            var text = prefs.GetString(AdUnitsKey, "");
            bool parsed;
            AdmobAdUnits? stored;
            if (_aheadText != null && text == _aheadText) (parsed, stored) = (_aheadParsed, _aheadRecord);
            else parsed = AdmobAdUnits.TryParse(text, out stored);
            // A stored text that is not a record is left alone; the current record stays.
            if (parsed && stored != null)
            {
                RemoteAdUnits = stored;
                HandToNetwork(stored);
            }
            return;
        }
        if (_aheadText == null && _aheadJson != null && _aheadRecord != null) Save(_aheadRecord, _aheadJson);
        else Save(new AdmobAdUnits(0));
    }

    /// <summary>Kept for the scene's bindings; the identifiers reach the network in <see cref="Save"/> and <see cref="Load"/>.</summary>
    public void SetIDs() { }

    private void HandToNetwork(AdmobAdUnits units)
    {
        var net = AdsManager.Instance?.FirstNetwork;
        if (net?.AdUnits == null) return;
        net.AdUnits = ReferenceEquals(units, _aheadRecord) && ReferenceEquals(net.AdUnits, _aheadNetFrom) ? _aheadNetTo! : units.Over(net.AdUnits);
    }

    private static bool IsEmptyObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            using var members = doc.RootElement.EnumerateObject();
            return !members.MoveNext();
        }
        catch (JsonException) { return false; }
    }
}
