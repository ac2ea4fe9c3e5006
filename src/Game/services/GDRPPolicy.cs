/*
 * Holds start-up back until the player consents, then hands control on through the callback given
 * to Init. Awake hides the children; Init fills the texts, reads the stored flag and starts a
 * short wait, after which the dialog either finishes at once or wires its buttons and shows
 * itself. From then on the checkbox flips the shared accepted flag, and OK stores consent, runs
 * the callback and destroys the object.
 */
using System.Collections;
using System.Globalization;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// The consent dialog shown at start-up until the player agrees: two texts, a checkbox and an OK
/// button usable only while the box is ticked. With consent stored it completes by itself three
/// frames after it starts, never shown.
/// </summary>
public sealed class GDRPPolicy : Behaviour
{
    public const string gdrp_name = "Veltrano.Dunmarra.gdrp";

    public Button? GDRPButtonAccept;
    public Button? GDRPButtonOk;
    public Text? textPolicy_GDRP;
    public Text? textPolicy_CCOPA;
    public Image? checkOn;
    public Image? checkOff;
    public GameObject? background;
    /// <summary>
    /// Loaded from the stored flag, then flipped by each tap on the box, so it can be true before
    /// OK has saved anything.
    /// </summary>
    private bool accepted;
    private readonly List<GameObject> all_root_go = new();
    private Animator? animator;
    private GameManager? _Game;
    private bool _completed;

    public bool Accepted => accepted;

    public GameManager? Game
    {
        get
        {
            // A found manager is reused while it is alive; otherwise the next read searches again,
            // and a failed search gives the caller null.
            if (_Game.IsAlive()) return _Game;
            _Game = GameManager.Of(GameObject.Runtime);
            if (_Game is null) EngineLog.Error("[GameManager] not found in root scene.");
            return _Game;
        }
    }

    protected override void Awake()
    {
        foreach (var child in Transform) child.GameObject.SetActive(false);
    }

    public void Init(string textPolicy_GDRP, string textPolicy_CCOPA, Action? OnComplete)
    {
        if (Transform.GetSiblingIndex() != 0) Transform.SetAsFirstSibling();
        ShowText(this.textPolicy_GDRP, textPolicy_GDRP);
        ShowText(this.textPolicy_CCOPA, textPolicy_CCOPA);
        // A missing entry reads as 0; only a stored 1, the value OnButtonOk writes, counts as
        // consent.
        accepted = Prefs.GetInt(gdrp_name, 0) == 1;
        animator = GetComponent<Animator>();
        if (animator is not null) animator.Enabled = false;
        all_root_go.Clear();
        foreach (var child in Transform) all_root_go.Add(child.GameObject);
        // Shown at once, without waiting for the routine that shows the children.
        if (!accepted && background.IsAlive()) background.SetActive(true);
        StartRoutine(WaitFrame(() =>
        {
            if (accepted)
            {
                SetChildren(false);
                OnComplete?.Invoke();
                Destroy(GameObject);
                return;
            }
            GDRPButtonAccept?.OnClick.AddListener(SwichAccept);
            GDRPButtonOk?.OnClick.AddListener(() => OnButtonOk(OnComplete));
            SetChildren(true);
            if (animator is not null) animator.Enabled = true;
        }));
    }

    private void ShowText(Text? field, string text)
    {
        if (string.IsNullOrEmpty(text) || field is null) return;
        // Without a manager or its configuration, the age is the default of a fresh settings
        // object.
        var age = (Game?.Config?.GameConfig.POLICY_AGE_MIN ?? new GameConfigSO().POLICY_AGE_MIN).ToString(CultureInfo.InvariantCulture);
        field.Value = text.Replace("{company}", Application.CompanyName).Replace("{age}", age);
    }

    private void SetChildren(bool active)
    {
        foreach (var go in all_root_go)
            if (go.IsAlive()) go.SetActive(active);
    }

    private IEnumerator WaitFrame(Action OnComplete)
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        OnComplete();
    }

    private void SwichAccept()
    {
        accepted = !accepted;
        if (checkOn.IsAlive()) checkOn.GameObject.SetActive(accepted);
        if (checkOff.IsAlive()) checkOff.GameObject.SetActive(!accepted);
        if (GDRPButtonOk.IsAlive()) GDRPButtonOk.Interactable = accepted;
    }

    private void OnButtonOk(Action? OnComplete)
    {
        // a second tap before the dialog is gone must not run start-up twice
        if (_completed) return;
        _completed = true;
        var game = Game;
        game?.ADS?.AcceptPolicy(true);
        // Saved before the callback runs, so consent is kept even if the start-up that follows
        // throws.
        Prefs.SetInt(gdrp_name, 1);
        Prefs.Save();
        SetChildren(false);
        OnComplete?.Invoke();
        Destroy(GameObject);
    }
}
