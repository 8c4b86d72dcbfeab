using System.Globalization;
using System.Numerics;
using Skylark.Content.Planes;
using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;
using Skylark.Gameplay;
using Skylark.Monetisation;

namespace Skylark.Frontend;

/// <summary>
/// The garage's controller, laid over the gameplay scene: it shows the gameplay scene's own
/// plane models on the display stand one at a time, sells them for coins, lends a locked one
/// for one flight against a rewarded video, and on play leaves the chosen plane in
/// <see cref="PlaneIndex"/> and sends the loading screen back to the flight.
/// </summary>
/// <remarks>
/// Opened on its own (no gameplay scene), it shows the models of its own scene and its play
/// goes to the gameplay scene through its own loading screen. Main thread only.
/// </remarks>
public partial class Garage : Component
{
    /// <summary>The plane shown and, on play, flown: an index into the gameplay scene's plane models.</summary>
    public static int PlaneIndex;

    public readonly string[] planeNames = ["Plane1", "Plane2", "Plane3", "Plane4", "Plane5", "Plane6", "Plane7", "Plane8"];
    public readonly int[] planePrice = [0, 10000, 20000, 27000, 35000, 42000, 50000, 55000];

    public GameManager? _gameManager;
    public int currentCash;
    public int preSelectedPlane;

    // ---- designer-set references -------------------------------------------------------------

    public List<PlaneSpecification> planeSpecifications = new();
    public SceneObject? Canvas, CoinsPanel, RequiredPlanePanel, next, prev, TryFreeRideBtn, play, buyButton, NotHaveEnoughMoneyPopUp;
    public List<SceneObject> SelectedPlane = new();
    public List<Image> BarPlaneSelect = new();
    public Texture? Selected, UnSelected;
    public Slider? Speed, Handling, Brakes;
    public SceneObject? PlaneSelectionSlider;
    public Label? priceText, currency;
    public Material? floorInnerMat, floorOuterMat;
    public List<Transform> PlaneSpawnPoint = new();
    public List<SceneObject> SpawnParticleSystem = new();
    public List<SceneObject> planeSpawnParticleSystem = new();
    public List<SceneObject> jettSpawnParticleSystem = new();

    /// <summary>The floor colours each plane is shown on (inner disc, outer ring), per plane and per livery where it has several.</summary>
    public List<Color[]> floorInnerColors = new(), floorOuterColors = new();

    /// <summary>The garage scene's own models and loading screen, used when no gameplay scene lies under it.</summary>
    public List<PlaneModel> OwnPlanes = new();
    public LoadingScript? OwnLoading;

    /// <summary>The models shown, in plane-index order: the gameplay scene's, or the garage's own.</summary>
    public readonly List<PlaneModel> Planes = new();

    private RoutineHandle? _floorRoutine;

    public int PlaneCount => Planes.Count;

    /// <summary>
    /// The plane a level forces on the garage, or null: a rescue flown from the career always
    /// takes its rescue record's plane; otherwise a career record's required plane counts in
    /// the career, passenger and race modes, and a rescue record's in the rescue mode.
    /// </summary>
    public static int? ForcedPlane(bool rescueLevelCall, int modeNum, (bool Require, int Plane) career, (bool Require, int Plane) rescue)
    {
        if (rescueLevelCall) return rescue.Plane;
        if (career.Require) return modeNum <= GameMode.Race ? career.Plane : null;
        if (rescue.Require && modeNum == GameMode.Rescue) return rescue.Plane;
        return null;
    }

    protected override void OnStart()
    {
        SoundManager.instance?.PlayMusic("gameplaymusic");
        currentCash = PrefData.GetCoinsAmount();
        if (currency != null) currency.Text = Money(currentCash);
        priceText?.SceneObject.SetActive(false);
        PrefData.SetInt(planeNames[0], 1);
        _gameManager = GameManager._Instance;
        PlaneIndex = 0;
        FindPlanes();
        // One plane at a time: the plane the last flight left switched on (after Restart, the
        // one it was flown in) leaves the stand before the first one is shown.
        foreach (var m in Planes) m.SceneObject.SetActive(false);
        HideGameplayHud();

        int? forced = ForcedPlane(LevelSelection.RescueLevelCall, LevelSelection.ModeNum,
            LevelTable.CareerPlane(PrefData.GetCurrentLevel()), LevelTable.RescuePlane(PrefData.RescueGetCurrentLevel()));
        if (forced is int b && b >= 0 && b < PlaneCount)
        {
            Plane(b);
            if (!Owned(b)) TryFreeRideBtn?.SetActive(true);
            RequiredPlanePanel?.SetActive(true);
            prev?.SetActive(false);
            next?.SetActive(false);
            PlaneSelectionSlider?.SetActive(false);
            return;
        }
        prev?.SetActive(false);
        Plane(0);
    }

    /// <summary>
    /// The gameplay controller's own plane list, in its order: the eight planes a player flies.
    /// The garage's own models stand in when no gameplay scene lies under it.
    /// </summary>
    /// <remarks>
    /// The list, not a search of the scene: the scene also holds plane models nobody picks (the
    /// rescue cut scenes' planes, the display pilot, the race rival), and a search would put them
    /// on the stand among the eight.
    /// </remarks>
    private void FindPlanes()
    {
        Planes.Clear();
        if (_gameManager != null && !_gameManager.IsDestroyed && Runtime.Scenes.GetScene(SceneNames.Gameplay) != null)
        {
            foreach (var pc in _gameManager.Planes)
            {
                var m = pc?.GetComponent<PlaneModel>();
                if (m != null) Planes.Add(m);
            }
        }
        if (Planes.Count == 0) Planes.AddRange(OwnPlanes);
        else foreach (var own in OwnPlanes) own.SceneObject.SetActive(false);
    }

    private void HideGameplayHud()
    {
        var gameplay = Runtime.Scenes.GetScene(SceneNames.Gameplay);
        gameplay?.Find("HudSystem")?.SetActive(false);
        gameplay?.Find("HUDCanvas")?.SetActive(false);
    }

    public bool Owned(int index) => index >= 0 && index < planeNames.Length && PrefData.GetInt(planeNames[index], 0) > 0;

    /// <summary>Shows plane <paramref name="index"/> on its stand with its effect, floor, figures, bar entry and price.</summary>
    public void Plane(int index)
    {
        if (index < 0 || index >= PlaneCount) return;
        PlaneIndex = index;
        var model = Planes[PlaneIndex];

        if (!model.HaveExtraTextures) Spark(SpawnParticleSystem, PlaneIndex);
        else if (PlaneIndex == 3) Spark(jettSpawnParticleSystem, model.LiveryIndex);
        else if (PlaneIndex == 2) Spark(planeSpawnParticleSystem, model.LiveryIndex);

        if (PlaneIndex < PlaneSpawnPoint.Count)
        {
            var stand = PlaneSpawnPoint[PlaneIndex];
            var (height, attitude) = PlaneBuilder.RestPose(model.Tuning);
            model.Transform.Position = stand.Position + new Vector3(0, height, 0);
            model.Transform.Rotation = stand.Rotation * attitude;
        }
        if (preSelectedPlane >= 0 && preSelectedPlane < PlaneCount && preSelectedPlane != PlaneIndex) Planes[preSelectedPlane].SceneObject.SetActive(false);
        model.SceneObject.SetActive(true);
        if (model.Body != null)
        {
            model.Body.Velocity = Vector3.Zero;
            model.Body.AngularVelocity = Vector3.Zero;
            model.Body.Constraints = FreezeAxes.PositionZ;
        }
        if (model.Controller != null) model.Controller.Enabled = false;
        if (model.Pilot != null) model.Pilot.Enabled = false;

        if (preSelectedPlane >= 0 && preSelectedPlane < BarPlaneSelect.Count)
        {
            BarPlaneSelect[preSelectedPlane].Sprite = UnSelected;
            BarPlaneSelect[preSelectedPlane].Transform.LocalScale = Vector3.One;
        }
        if (PlaneIndex < BarPlaneSelect.Count)
        {
            BarPlaneSelect[PlaneIndex].Sprite = Selected;
            BarPlaneSelect[PlaneIndex].Transform.LocalScale = new Vector3(3, 3, 3);
        }

        ChangeFloorColor(model);

        if (PlaneIndex < planeSpecifications.Count)
        {
            var figures = planeSpecifications[PlaneIndex];
            if (Speed != null) Speed.Value = figures.Speed;
            if (Handling != null) Handling.Value = figures.Handling;
            if (Brakes != null) Brakes.Value = figures.Brakes;
        }

        if (preSelectedPlane >= 0 && preSelectedPlane < SelectedPlane.Count) SelectedPlane[preSelectedPlane].SetActive(false);
        if (PlaneIndex < SelectedPlane.Count) SelectedPlane[PlaneIndex].SetActive(true);
        if (index != preSelectedPlane) preSelectedPlane = index;

        if (!Owned(PlaneIndex))
        {
            buyButton?.SetActive(true);
            if (priceText != null)
            {
                priceText.SceneObject.SetActive(true);
                priceText.Text = "$" + planePrice[PlaneIndex].ToString(CultureInfo.InvariantCulture);
            }
            play?.SetActive(false);
        }
        else
        {
            buyButton?.SetActive(false);
            if (priceText != null)
            {
                priceText.SceneObject.SetActive(true);
                priceText.Text = "Owned";
            }
            play?.SetActive(true);
        }
        model.SceneObject.SetActive(true);
    }

    private static void Spark(List<SceneObject> effects, int i)
    {
        if (i < 0 || i >= effects.Count) return;
        var o = effects[i];
        o.SetActive(true);
        var ps = o.GetComponent<ParticleSystem>();
        if (ps == null) return;
        ps.Clear();
        ps.Burst(ps.MaxParticles / 2);
    }

    /// <summary>The floor takes the shown plane's colours over 0.3 seconds.</summary>
    private void ChangeFloorColor(PlaneModel model)
    {
        if (floorInnerMat == null || floorOuterMat == null || PlaneIndex >= floorInnerColors.Count || PlaneIndex >= floorOuterColors.Count) return;
        var inner = floorInnerColors[PlaneIndex];
        var outer = floorOuterColors[PlaneIndex];
        int v = model.HaveExtraTextures ? model.LiveryIndex : 0;
        _floorRoutine?.Stop();
        _floorRoutine = StartRoutine(ChangeColor(floorInnerMat, inner[Math.Min(v, inner.Length - 1)], floorOuterMat, outer[Math.Min(v, outer.Length - 1)], 0.3f));
    }

    private IEnumerator<Wait> ChangeColor(Material innerMat, Color innerColor, Material outerMat, Color outerColor, float duration)
    {
        var fromInner = innerMat.Color;
        var fromOuter = outerMat.Color;
        float t = 0;
        while (t < duration)
        {
            t += Runtime.Clock.UnscaledDeltaTime;
            float k = Math.Clamp(t / duration, 0f, 1f);
            // The last step lands on the colours themselves, not a rounding short of them.
            innerMat.Color = k >= 1f ? innerColor : Color.Lerp(fromInner, innerColor, k);
            outerMat.Color = k >= 1f ? outerColor : Color.Lerp(fromOuter, outerColor, k);
            yield return Wait.NextFrame;
        }
    }

    // ---- browsing ----------------------------------------------------------------------------

    public void NextPlane()
    {
        // The arrow hides on the last plane; a press that still arrives (a key, a second tap in
        // the same frame) stays there rather than stepping off the list.
        if (PlaneIndex >= PlaneCount - 1) return;
        PlayClickSound();
        HideShown();
        PlaneIndex++;
        next?.SetActive(PlaneIndex != PlaneCount - 1);
        prev?.SetActive(PlaneIndex >= 1);
        Plane(PlaneIndex);
    }

    public void PrePlane()
    {
        if (PlaneIndex <= 0) return;
        PlayClickSound();
        HideShown();
        PlaneIndex--;
        prev?.SetActive(PlaneIndex >= 1);
        next?.SetActive(true);
        Plane(PlaneIndex);
    }

    public void Selectedplane(int index)
    {
        if (index < 0 || index >= PlaneCount) return;
        PlayClickSound();
        PlaneIndex = index;
        // Both arrows follow the plane picked on the bar, whichever it is: a jump to a middle
        // plane from the first must not leave the way back hidden.
        prev?.SetActive(index >= 1);
        next?.SetActive(index < PlaneCount - 1);
        Plane(PlaneIndex);
    }

    private void HideShown()
    {
        if (PlaneIndex >= 0 && PlaneIndex < PlaneCount) Planes[PlaneIndex].SceneObject.SetActive(false);
    }

    // ---- buying and playing ------------------------------------------------------------------

    public void BuyPlane()
    {
        if (PlaneIndex < 0 || PlaneIndex >= planePrice.Length) return;
        int price = planePrice[PlaneIndex];
        if (currentCash < price)
        {
            PlayClickSound();
            NotHaveEnoughMoneyPopUp?.SetActive(true);
            return;
        }
        SoundManager.instance?.PlaySoundsOneShot("purchased");
        PrefData.SetInt(planeNames[PlaneIndex], 1);
        Plane(PlaneIndex);
        currentCash -= price;
        PrefData.SetCoinsAmount(currentCash, false);
        if (currency != null) currency.Text = Money(PrefData.GetCoinsAmount());
        buyButton?.SetActive(false);
        play?.SetActive(true);
        TryFreeRideBtn?.SetActive(false);
    }

    public void TryRewardPlane() => AdsManager.Instance?.ShowRewarded(PlaneSelected, "_TempPlaneSelected");

    /// <summary>Play with the shown plane: the garage fades out and the loading screen takes the player to the flight.</summary>
    public void PlaneSelected()
    {
        PlayClickSound();
        Canvas?.SetActive(false);
        var fade = _gameManager?.PlaneSelectionFadeScreen;
        if (fade != null)
        {
            fade.SetActive(true);
            fade.GetComponent<Engine.Animation.Tween>()?.Restart();
        }
        GameManager.PlaneSelectionOpened = false;
        if (_gameManager != null)
        {
            // Back to the flight under the gameplay scene's loading screen (or, where that scene
            // has none, the garage's own): it loads nothing, unloads the garage and sets up the flight.
            var loading = _gameManager._loadingScreen ?? OwnLoading;
            if (loading == null) return;
            loading.SceneObject.SetActive(true);
            loading.Scene(SceneNames.PlaneSelection);
            return;
        }
        // Opened on its own: go into the flight through the garage's own loading screen.
        if (OwnLoading == null) return;
        OwnLoading.SceneObject.SetActive(true);
        OwnLoading.Scene(SceneNames.Gameplay);
    }

    public void BackFromPlaneSelection()
    {
        PlayClickSound();
        GameManager.PlaneSelectionOpened = true;
        AdsManager.Instance?.ShowInterstitial("_BackFromPlaneSelection");
        Runtime.Scenes.Load(PrefData.GetUnlockLevel() < 9 ? SceneNames.LevelSelection : SceneNames.MainMenu);
    }

    public void GetRewardedCoins(int Check)
    {
        if (Check != 0) AdsManager.Instance?.ShowRewarded(Get500FreeCoins, "_Free500Coins");
        else AdsManager.Instance?.ShowRewarded(Get2000FreeCoins, "_Free2000Coins");
        AdsManager.Instance?.HideMREC();
        CoinsPanel?.SetActive(false);
    }

    public void Get500FreeCoins()
    {
        PrefData.SetCoinsAmount(500, true);
        UpdateCoins();
    }

    public void Get2000FreeCoins()
    {
        PrefData.SetCoinsAmount(2000, true);
        UpdateCoins();
    }

    public void UpdateCoins()
    {
        currentCash = PrefData.GetCoinsAmount();
        if (currency != null) currency.Text = Money(currentCash);
    }

    public void RewardCoins(int rewardAmount)
    {
        if (currency != null) currency.Text = Money(currentCash);
    }

    public void ClosePopUp(SceneObject panel)
    {
        PlayClickSound();
        AdsManager.Instance?.ShowInterstitial("_RewardPopClose");
        panel.SetActive(false);
    }

    public void ActivePanel(SceneObject panel)
    {
        AdsManager.Instance?.ShowMREC();
        panel.SetActive(true);
    }

    public void DeactivePanel(SceneObject panel)
    {
        AdsManager.Instance?.HideMREC();
        panel.SetActive(false);
    }

    public void PlayClickSound() => SoundManager.instance?.PlaySoundsOneShot("click");

    public void UnlockAllPlanes() => PlayClickSound();

    /// <summary>Esc on the desktop: closes an open popup, otherwise goes back as the Back button does.</summary>
    public void EscapePressed()
    {
        if (Canvas is { ActiveSelf: false }) return;
        if (NotHaveEnoughMoneyPopUp is { ActiveSelf: true }) ClosePopUp(NotHaveEnoughMoneyPopUp);
        else if (CoinsPanel is { ActiveSelf: true }) DeactivePanel(CoinsPanel);
        else BackFromPlaneSelection();
    }

    private static string Money(int amount) => amount.ToString(CultureInfo.InvariantCulture);
}
