using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Platform.Tweens;
using Ferrox.Platform.UI;
using Ferrox.Services;

/// <summary>
/// The rate-the-game prompt: a panel that springs in from above with a row of stars, the catalogue's text and, once a
/// star is chosen, one of two buttons: four stars or more lead to the store page, fewer to a thank-you (so does any
/// rating when no store page is set, <see cref="AdManager.StorePage"/>: there is nowhere to send the player). Either answer
/// stores "IsRated" = "true", after which the challenge ladder never offers the prompt again; closing it without an
/// answer stores nothing. Offered only by the challenge ladder, at the rung <see cref="AdManager.Ratelvlnum"/>.
/// </summary>
/// <remarks>
/// The ads manager outlives every scene but the prompt belongs to its scene, so the prompt registers its own object as
/// <see cref="AdManager.Ratepopup"/> when it is created: each reload's prompt replaces the one destroyed with the old
/// scene.
/// </remarks>
public class RatePopHandler : Component
{
    /// <summary>Stars from which the rate button is offered instead of the thank-you.</summary>
    public const int RateFromStars = 4;

    /// <summary>Local y the panel springs in from (above the screen: canvas y is up), and the seconds it takes.</summary>
    public const float SlideFromY = 1000f;
    public const float SlideSeconds = 0.4f;

    /// <summary>The registered prompt.</summary>
    public static RatePopHandler? instance
    {
        get => ServiceValues.Current.RatePopHandler;
        set => ServiceValues.Current.RatePopHandler = value;
    }

    /// <summary>The panel that slides in.</summary>
    public GameObject? PopUp;

    /// <summary>The filled-star images, index 0 = first star.</summary>
    public GameObject[] FillStars = [];

    /// <summary>Offered for a rating of <see cref="RateFromStars"/> or more.</summary>
    public GameObject? RateBtn;

    /// <summary>Offered for a lower rating.</summary>
    public GameObject? ThankYouBtn;

    /// <summary>The prompt's body text.</summary>
    public Label? Desc;

    /// <summary>Raised after an answer is stored. Nothing in the game listens.</summary>
    public static event Action? RateSuccessCallBack
    {
        add => ServiceValues.Current.RateSuccess += value;
        remove => ServiceValues.Current.RateSuccess -= value;
    }

    /// <summary>The listener list itself (this game's, see <see cref="ServiceValues"/>).</summary>
    internal static Action? RateListeners
    {
        get => ServiceValues.Current.RateSuccess;
        set => ServiceValues.Current.RateSuccess = value;
    }

    protected override void Awake()
    {
        instance = this;
        if (AdManager.Instance is { } ads) ads.Ratepopup = gameObject;
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows the prompt with no star chosen and no button, the catalogue's text, and the panel springing in.</summary>
    public void Open()
    {
        gameObject.SetActive(true);
        foreach (GameObject star in FillStars) star?.SetActive(false);
        ThankYouBtn?.SetActive(false);
        RateBtn?.SetActive(false);
        if (Desc is not null) Desc.text = AdManager.Instance?.Ratetext ?? "";
        if (PopUp is null) return;
        Transform t = PopUp.transform;
        Tween.Kill(t);
        t.localPosition = Vector3.Zero;
        Tween.MoveLocalFrom(t, new Vector3(t.localPosition.X, SlideFromY, t.localPosition.Z), SlideSeconds).SetEase(Ease.Spring);
    }

    /// <summary>
    /// A star tapped: <paramref name="StarCount"/> stars, 1 for the first. The stars up to it fill (those after it stay
    /// as they were); four or more offer the rate button, fewer the thank-you. A count above the row fills every star;
    /// 0 or less fills none.
    /// </summary>
    public void StarClick(int StarCount)
    {
        RateBtn?.SetActive(false);
        ThankYouBtn?.SetActive(false);
        for (int i = 0; i < FillStars.Length && i < StarCount; i++) FillStars[i]?.SetActive(true);
        (StarCount >= RateFromStars && HasStorePage ? RateBtn : ThankYouBtn)?.SetActive(true);
    }

    /// <summary>True when a store page is set for the rate button to open.</summary>
    public static bool HasStorePage => !string.IsNullOrWhiteSpace(AdManager.Instance?.StorePage);

    /// <summary>
    /// The rate button: the answer stored first, then the game's store page (none set: nothing opens, the answer is
    /// kept all the same), then the prompt closes.
    /// </summary>
    public void RateClick()
    {
        StoreAnswer();
        AdManager.Instance?.RateUS();
        RateListeners?.Invoke();
        Close();
    }

    /// <summary>The thank-you button: the answer stored, then the prompt closes.</summary>
    public void ThankYouClick()
    {
        StoreAnswer();
        RateListeners?.Invoke();
        Close();
    }

    /// <summary>Hides the prompt; nothing is stored, so it may be offered again.</summary>
    public void Close() => gameObject.SetActive(false);

    private static void StoreAnswer() => PlayerRecords.Current.KeepRated();
}
