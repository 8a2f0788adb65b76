using System.Collections;
using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.UI;
using Inkstep.Game.Core;
using Inkstep.Game.Economy;

namespace Inkstep.Game.Flow;

/// The end of a level: the key count, the key boxes at three keys, the sequence that pulls the camera back,
/// fills the new-pen bar, adds 50 gems and shows the next button (which pays the level and advances it). The
/// rewarded bonuses and the end screen's buttons are in UiManager.Rewards.cs.
public sealed partial class UiManager
{
    public const int LevelReward = 50;

    public Boxes? BoxesCS;

    // State of the end-of-level sequence, kept on the component as its fields.
    public float t_text;
    public float t_perfect;
    public float t_pen;
    public float StartVal;
    public float AddPercent;
    public bool DisablePenSlider;
    public RectTransform? PenRT;
    public float t_slider;
    public float t_GemsForTheGame;

    /// How many times the level was finished in this scene (tests read it).
    public int EndGameCalls { get; private set; }

    partial void BindBoxes() => BoxesCS = BoxesCanvas?.GetComponent<Boxes>();

    /// Called by the pen when the figure is complete.
    public void EndGame()
    {
        EndGameCalls++;
        var store = Engine.Store;
        if (AddKey) store.Set(SavedKeys.Keys, store.Get(SavedKeys.Keys) + 1);
        ShowKeys();
        if (store.Get(SavedKeys.Keys) >= 3) BoxesCanvas?.SetActive(true);
        else StartRoutine(nameof(StandartEndGame));
    }

    /// The share of the new-pen bar one level adds while <paramref name="availablePens"/> pens are available
    /// (single precision, as stored).
    public static float BarStep(int availablePens) => 1f / (availablePens + 3);

    /// Whether this level's addition completes the bar (and offers a new pen). After 18 pens it never does.
    public static bool CompletesBar(float startVal, int availablePens) =>
        availablePens < 18 && !(startVal + BarStep(availablePens) < 1f);

    public static string PercentText(float v)
    {
        // The bar's label is set on every frame of its fill; the 101 texts it can show are made once.
        var n = (int)MathF.Floor(v * 100f);
        if (n is < 0 or > 100) return n + "%";
        return Percents[n] ??= n + "%";
    }

    private static readonly string?[] Percents = new string?[101];

    /// "+" and the gems of the level, the label of the end screen; the usual amounts are made once.
    private static string PlusText(int gems)
    {
        if (gems is < 0 or >= 1000) return "+" + gems;
        return Pluses[gems] ??= "+" + gems;
    }

    private static readonly string?[] Pluses = new string?[1000];

    public IEnumerator StandartEndGame()
    {
        var store = Engine.Store;
        var fixedStep = Time.FixedDeltaTime;

        // Opening.
        EndGameParticles?.Play();
        FinishAS?.Play();
        gameCondition = GameCondition.GameFinished;
        if (PerfectTextRT?.GameObject.GetComponent<Text>() is { } praise) praise.Color = LevelColor;
        PerfectTextRT?.GameObject.SetActive(true);
        MakeAcopyGO?.SetActive(false);
        LevelTaskGO?.SetActive(false);
        InGameRestartBut?.SetActive(false);
        BoardsShopGO?.SetActive(false);
        SkipButGO?.SetActive(false);
        EndGameBG?.GameObject.SetActive(true);
        t_text = 0f;
        t_perfect = 0f;
        t_pen = 0f;

        // Camera pull-back.
        while (t_text < 1f)
        {
            t_text += fixedStep * 0.85f;
            if (Cam is not null) Cam.Transform.Position = new Vector3(0f, 10.88f, Easing.QuadInOut(-3.44f, -7f, Easing.Clamp01(t_text)));
            yield return null;
        }

        // Darkening.
        t_text = 0f;
        while (t_text < 1f)
        {
            t_text += fixedStep * 3f;
            if (EndGameBG is not null) EndGameBG.Color = new Color(0f, 0f, 0f, 0.4f * Easing.Clamp01(t_text));
            yield return null;
        }

        // Decision: an ordinary level, or the level that completes the new-pen bar.
        StartVal = store.Get(SavedKeys.PenSliderVal);
        if (PenSlider is not null) PenSlider.FillAmount = StartVal;
        var available = store.Get(SavedKeys.AvailablePens);
        AddPercent = BarStep(available);
        if (!CompletesBar(StartVal, available))
        {
            DisablePenSlider = available > 17;
            var barObject = PenSlider?.Transform.Parent?.GameObject;
            if (!DisablePenSlider) barObject?.SetActive(true);
            PenRT = barObject?.RectTransform;
            if (PenSlider is not null) PenSlider.FillAmount = StartVal;
            if (PenSliderPercent is not null) PenSliderPercent.Value = PercentText(store.Get(SavedKeys.PenSliderVal));

            while (t_perfect < 1.3f || t_pen < 1f)
            {
                t_perfect += fixedStep * 3f;
                t_pen += fixedStep * 3f;
                SetScale(PerfectTextRT, Easing.QuadInOut(0f, 1.3f, Easing.Clamp01(t_perfect)));
                if (DisablePenSlider) t_pen = 1f;
                else SetScale(PenRT, Easing.QuadInOut(0f, 1f, Easing.Clamp01(t_pen)));
                yield return null;
            }

            t_slider = 0f;
            while (t_slider < 1f)
            {
                t_slider += 2f * Time.DeltaTime;
                if (PenSlider is not null) PenSlider.FillAmount = StartVal + t_slider * AddPercent;
                if (PenSliderPercent is not null) PenSliderPercent.Value = PercentText(Easing.Clamp01(StartVal + t_slider * AddPercent));
                yield return null;
            }

            if (!DisablePenSlider) store.Set(SavedKeys.PenSliderVal, StartVal + AddPercent);
            GemsCount += LevelReward;
            SetCountText(PlusText(GemsCount));
            t_GemsForTheGame = 0f;
            // NOTE: the triple bonus doubles the pending gems and pays them; before the next button has paid
            // the level they would be paid twice more, so the offer takes presses only from then on.
            var x3Button = GemsForLevel?.Find("Get x3 But")?.GameObject.GetComponent<Button>();
            if (x3Button is not null) x3Button.Interactable = false;
            GemsForLevel?.GameObject.SetActive(true);
            while (t_GemsForTheGame < 1f)
            {
                t_GemsForTheGame += 4f * Time.DeltaTime;
                SetScale(GemsForLevel, 0.8f * t_GemsForTheGame);
                yield return null;
            }
            ShowNextBut();
            if (x3Button is not null) x3Button.Interactable = true;
            yield break;
        }

        // The new-pen branch.
        if (NewPenWithBG?.Find("Pen")?.GameObject.GetComponent<Image>() is { } penImage && available < SliderPens.Length)
            penImage.Sprite = SliderPens[available];
        NewPenWithBG?.GameObject.SetActive(true);
        if (PenSliderRewarded is not null) PenSliderRewarded.FillAmount = StartVal;
        if (PenSliderPercentRewarded is not null) PenSliderPercentRewarded.Value = PercentText(Easing.Clamp01(store.Get(SavedKeys.PenSliderVal)));
        while (t_perfect < 1.3f || t_pen < 1f)
        {
            t_perfect += fixedStep * 3f;
            t_pen += fixedStep * 3f;
            SetScale(PerfectTextRT, Easing.QuadInOut(0f, 1.3f, Easing.Clamp01(t_perfect)));
            SetScale(NewPenWithBG, Easing.QuadInOut(0f, 1f, Easing.Clamp01(t_pen)));
            yield return null;
        }
        t_GemsForTheGame = 0f;
        while (t_GemsForTheGame < 1f)
        {
            t_GemsForTheGame += 2f * Time.DeltaTime;
            var v = StartVal + t_GemsForTheGame * AddPercent;
            if (PenSliderRewarded is not null) PenSliderRewarded.FillAmount = v;
            if (PenSliderPercentRewarded is not null) PenSliderPercentRewarded.Value = PercentText(Easing.Clamp01(v));
            yield return null;
        }
        t_slider = 0f;
        StartRoutine(UpdateCounter(10, LevelReward));
        // NOTE: the claim pays the pen counted by "AvailablePens", which is only advanced once the button has
        // popped in; a press before that would unlock the wrong pen, so the button waits until then.
        var claimButton = ClaimBut?.GameObject.GetComponent<Button>();
        if (claimButton is not null) claimButton.Interactable = false;
        ClaimBut?.GameObject.SetActive(true);
        while (t_slider < 1f)
        {
            t_slider += 4f * Time.DeltaTime;
            SetScale(ClaimBut, t_slider);
            yield return null;
        }
        store.Set(SavedKeys.PenSliderVal, 0f);
        store.Set(SavedKeys.AvailablePens, store.Get(SavedKeys.AvailablePens) + 1);
        if (claimButton is not null) claimButton.Interactable = true;
        Invoke(nameof(ShowLoseBut), 1f);
    }

    private static void SetScale(Engine.Objects.Transform? t, float s)
    {
        if (t is not null) t.LocalScale = new Vector3(s, s, s);
    }

    private void SetCountText(string value)
    {
        if (GemsForLevel?.Find("Count")?.GameObject.GetComponent<Text>() is { } count) count.Value = value;
    }

    public void ShowNextBut() => ShowNextButton(CaptionNames.Ok);

    public void ShowLoseBut() => ShowNextButton(CaptionNames.NoThanks);

    private void ShowNextButton(string caption)
    {
        if (NextButGO is not null && NextButGO.Transform.ChildCount > 0 && NextButGO.Transform.GetChild(0).GameObject.GetComponent<Text>() is { } text)
            CaptionText.Show(text, caption);
        NextButGO?.SetActive(true);
        var store = Engine.Store;
        // NOTE: the level is paid and advanced when the button appears, before any press; a crash between the
        // two writes keeps the level advanced and may lose this level's gems, never the other way round.
        store.Set(SavedKeys.CurLevel, store.Get(SavedKeys.CurLevel) + 1);
        store.Set(SavedKeys.Gems, store.Get(SavedKeys.Gems) + GemsCount);
        levelPaid = true;
        // The HUD counts up to the balance just paid.
        StartRoutine(CountGemsTo(store.Get(SavedKeys.Gems), 10));
        if (tripleWaiting)
        {
            tripleWaiting = false;
            HandleBonus("GetX3");
        }
    }

    /// Whether the next button has paid this level's gems; a triple bonus is added only on top of them.
    private bool levelPaid;

    /// A triple bonus paid by a video before the level itself was paid; it is added right after.
    private bool tripleWaiting;
}
