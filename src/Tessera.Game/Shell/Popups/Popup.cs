using System.Collections;
using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Vector2 = System.Numerics.Vector2;

namespace Tessera.Game.Shell;

/// <summary>
/// The dimmed background behind a popup: a plain-colour image whose opacity fades. It draws as a
/// tinted rectangle, so no texture or material is made per show.
/// </summary>
public sealed class PopupBackground : MonoBehaviour, IPointerClickHandler
{
    public const float FadeInSeconds = 0.4f;
    public const float FadeOutSeconds = 0.2f;

    public Color color;
    public float alpha;
    public Image? image;
    private Tween? fade;

    internal void FadeTo(float target, float seconds)
    {
        fade?.Kill();
        fade = Tween.Float(alpha, target, seconds, Apply, owner: gameObject);
    }

    /// <summary>A click outside the dialog's card takes the dialog's way back, as the back key does.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        var popup = transform.parent?.gameObject.GetComponent<Popup>();
        if (popup != null && popup.isOpen) popup.Back();
    }

    private void Apply(float value)
    {
        alpha = value;
        if (image != null) image.color = new Color(color.r, color.g, color.b, color.a * value);
    }
}

/// <summary>
/// A dialog. Shown: dims the screen behind it and plays its open sound. Closing plays the close
/// animation and sound, fades the background and hides the popup after <see cref="destroyTime"/>.
/// </summary>
public class Popup : MonoBehaviour
{
    public Color backgroundColor = new(10 / 255f, 10 / 255f, 10 / 255f, 0.6f);
    public float destroyTime = 0.5f;
    public GameObject? m_background;
    public event Action? onEnable;
    public event Action? onDisable;
    public bool isLoadable;
    public string soundNameOpen = "Pop";
    public string soundNameClose = "Close";
    public Animator? animator;

    private Coroutine? closing;

    /// <summary>The popup is shown and not on its way out.</summary>
    public bool isOpen => gameObject.activeInHierarchy && closing == null;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        DialogKeys.Of(gameObject);
    }

    protected override void OnEnable()
    {
        onEnable?.Invoke();
        if (animator != null && animator.HasState("Open")) animator.Play("Open");
        AddBackground();
    }

    protected override void OnDisable()
    {
        closing = null;
        onDisable?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (isLoadable) PopupManager.Instance?.ReleasePopup(gameObject.name);
    }

    public void Open()
    {
        EM.Audio?.PlaySound2D(soundNameOpen);
        if (closing != null)
        {
            // Opened again while closing: stay open.
            StopCoroutine(closing);
            closing = null;
            if (animator != null && animator.HasState("Open")) animator.Play("Open");
            AddBackground();
        }
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
    }

    public void Close()
    {
        if (!gameObject.activeInHierarchy || closing != null) return;
        EM.Audio?.PlaySound2D(soundNameClose);
        if (animator != null && animator.IsInState("Open") && animator.HasState("Close")) animator.Play("Close");
        RemoveBackground();
        closing = StartCoroutine(Hide());
    }

    private IEnumerator Hide()
    {
        yield return new WaitForSeconds(destroyTime);
        if (m_background != null) Destroy(m_background);
        m_background = null;
        closing = null;
        gameObject.SetActive(false);
    }

    /// <summary>What the back key does while this popup is on top: close it.</summary>
    public virtual void Back() => Close();

    public void CloseInSeconds(float seconds)
    {
        if (gameObject.activeInHierarchy) StartCoroutine(CloseLater(seconds));
    }

    private IEnumerator CloseLater(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Close();
    }

    public void CallPopup(string name) => PopupManager.Instance?.CallForPopup(name);

    public void DestroyThis() => Destroy(gameObject);

    public void AddBackground()
    {
        if (m_background == null || !m_background)
        {
            m_background = new GameObject("PopupBackground");
            var background = m_background.AddComponent<PopupBackground>();
            background.color = backgroundColor;
            background.image = m_background.AddComponent<Image>();
            background.image.color = new Color(backgroundColor.r, backgroundColor.g, backgroundColor.b, 0);
            m_background.transform.localScale = new Vector3(2, 2, 1);
            m_background.transform.SetParent(transform, false);
            // The canvas size at twice the scale, centred on the popup: the whole screen stays dimmed wherever it sits.
            var canvas = GetComponentInParent<Canvas>();
            var rect = m_background.GetComponent<RectTransform>()!;
            if (canvas != null) rect.Anchor(new Vector2(0.5f, 0.5f), canvas.size);
            else rect.Stretch();
            m_background.transform.SetAsFirstSibling();
        }
        m_background.GetComponent<PopupBackground>()!.FadeTo(1f, PopupBackground.FadeInSeconds);
    }

    public void RemoveBackground() => m_background?.GetComponent<PopupBackground>()?.FadeTo(0f, PopupBackground.FadeOutSeconds);
}

/// <summary>Hides its object a fixed time after each show.</summary>
public sealed class WaitAndClose : MonoBehaviour
{
    public float waitTime = 1f;

    protected override void OnEnable() => StartCoroutine(CloseLater());

    private IEnumerator CloseLater()
    {
        yield return new WaitForSeconds(waitTime);
        gameObject.SetActive(false);
    }
}

/// <summary>Flips a boolean parameter of an animator (bound to controls).</summary>
public sealed class AnimatorExpanded : MonoBehaviour
{
    public Animator? animator;

    public void ToggleBool(string parameter)
    {
        animator ??= GetComponent<Animator>();
        if (animator != null) animator.SetBool(parameter, !animator.GetBool(parameter));
    }
}
