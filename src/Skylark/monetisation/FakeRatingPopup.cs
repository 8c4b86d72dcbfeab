using Skylark.Content.Ui;
using System.Numerics;
using Skylark.AdKit;
using Skylark.Engine;
using Skylark.Engine.Ui;

namespace Skylark.Monetisation;

/// <summary>
/// Builds the game's star popup as a scene builder would: a <see cref="FakeRating"/> on an
/// object of its own, its <c>Popup</c> (named so, hidden) with five star buttons "Rate1" to "Rate5"
/// bound to <see cref="FakeRating.Rate"/>, the filled stars "stars[0]" to "stars[4]" as its
/// <c>stars</c> list, and a "RatingLater" button that closes the popup without a rating (so it
/// may ask again another time).
/// </summary>
public static class FakeRatingPopup
{
    public const string Question = "Enjoying Skylark?";
    public const string Prompt = "Tap a star to rate your flights. Your stars help us make every level better!";

    public static FakeRating Create(string name = "FakeRating")
    {
        var host = new SceneObject(name);
        var popup = new SceneObject("Popup", host);
        UiLook.ScreenCanvas(popup, UiLook.RatingOrder);

        var card = UiLook.Card(popup, "RatingCard", new Vector2(780, 470)).SceneObject;
        UiLook.Picture(card, "RatingIcon", AnchorPreset.TopCenter, new Vector2(0, -64), new Vector2(132, 132), UiLook.Art(() => AdArt.Icon));
        UiLook.Title(card, "RatingTitle", Question, AnchorPreset.TopCenter, new Vector2(0, 78), new Vector2(700, 56), 46f);
        UiLook.Body(card, "RatingText", Prompt, AnchorPreset.TopCenter, new Vector2(0, 138), new Vector2(640, 70), 25f);

        var rating = new FakeRating { Popup = popup };
        var empty = UiLook.Art(() => AdArt.EmptyStar);
        var full = UiLook.Art(() => AdArt.Star);
        const float step = 118f;
        for (int i = 0; i < 5; i++)
        {
            int count = i + 1;
            var slot = UiFactory.Rect(card, $"Rate{count}", AnchorPreset.Center, new Vector2((i - 2) * step, 58), new Vector2(108, 108)).SceneObject;
            var back = slot.AddComponent<Image>();
            back.Sprite = empty;
            back.Color = empty != null ? Color.White : UiLook.Grey;
            back.PreserveAspect = true;
            var button = slot.AddComponent<Button>();
            button.PressedScale = 0.88f;
            button.Clicked += () => rating.Rate(count);
            var star = UiLook.Picture(slot, $"stars[{i}]", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, full, UiLook.Gold);
            star.SceneObject.SetActive(false);
            rating.stars.Add(star.SceneObject);
        }

        var later = UiLook.Button(card, "RatingLater", "Maybe later", AnchorPreset.BottomCenter, new Vector2(0, -26), new Vector2(260, 62), UiLook.Grey, 26f);
        later.Clicked += () => popup.SetActive(false);
        // A quick Enter must not give a rating the player did not choose.
        later.FocusFirst = true;
        // Over everything while it shows, it takes the keys; Esc or B is "Maybe later".
        popup.AddComponent(new Gameplay.PanelKeys { Buttons = [later], Back = later });

        popup.SetActive(false);
        return host.AddComponent(rating);
    }
}
