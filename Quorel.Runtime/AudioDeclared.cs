#pragma warning disable CS0169, CS0649, CS0414 // run-time state that nothing fills
using System.Collections;
using System.Numerics;
using Engine;

namespace Quorel;

// The declared audio layer of the scene. The shell plays its desk music and pencil sound itself, so
// none of this runs; the clips and tables are carried so the scene and its two audio resources load.

public enum VellixSoundCue
{
    /// <summary>
    /// Zero is the value of an unset cue field or property, so None must stay at 0 for those to
    /// mean no cue.
    /// </summary>
    None = 0,
    PaperCard = 1,
    PencilPickup = 2,
    PencilPutDown = 3,
    EraserPickup = 4,
    EraserPutDown = 5,
    PhonePickup = 6,
    PhonePutDown = 7,
    PhoneTap = 8,
    /// <summary>
    /// The numbers jump from 8 to 14. Because they are written out, a member can be added without
    /// shifting the others; renumbering would change what an already stored number means.
    /// </summary>
    DesignRejected = 14,
    Undo = 15,
    Clear = 16,
    Placement = 17,
    PaperHover = 18,
    PaperDrag = 19,
    ZoomTick = 20,
    PopupOpen = 21,
    PopupClose = 22,
    PopupButton = 23,
    EarbudClose = 24,
    PhoneFoldClick = 25,
    PhoneMessage = 26,
}

/// <summary>One entry of the sound manager's cue table.</summary>
public class VellixSoundEffect
{
    public VellixSoundCue cue;
    /// <summary>
    /// May be null as well as empty, so code that walks the cue table has to check both.
    /// </summary>
    public List<AudioClip>? clips;
    public float volume;
    public float minimumInterval;

    private int previousIndex;
    private float lastPlayed;
}

/// <summary>
/// Public fields hold the data that loads with the scene, while private ones are run-time state and
/// keep their default values here. Renaming a public field needs a FormerName attribute, as the two
/// legacy clips show.
/// </summary>
public class SoundManager : Behaviour
{
    public const string ResourceName = "VellixSoundManager";
    public const string PreferencePrefix = "Quorel.Settings.";

    /// <summary>
    /// A struct, so reading an entry from the voices list yields a copy; a changed copy has to be
    /// written back to its index to take effect.
    /// </summary>
    public struct SFXVoice
    {
        public AudioClip? clip;
        public double started;
        public double ends;
    }

    /// <summary>
    /// Only this class can set it, and no method here does, so readers get null and must allow for
    /// it.
    /// </summary>
    public static SoundManager? Instance { get; private set; }

    public AudioSource? sfxSource;
    public AudioSource? bgmSource;
    public AudioSource? toolSource;
    public AudioSource? paperSource;
    // 全局音量
    public float masterVolume;
    public float sfxVolume;
    public float bgmVolume;
    // 图纸工具音效
    public List<AudioClip>? pencilSFXClips; // 铅笔音效（随机列表）
    /// <summary>
    /// The string is the name the data was saved under. It has to keep that spelling, or a clip
    /// saved as pencilSFX no longer reaches legacyPencilSFX.
    /// </summary>
    [FormerName("pencilSFX")]
    public AudioClip? legacyPencilSFX;
    public List<AudioClip>? eraserSFXClips; // 橡皮擦音效（随机列表）
    /// <summary>
    /// Same mapping for the eraser: data saved as eraserSFX loads into legacyEraserSFX.
    /// </summary>
    [FormerName("eraserSFX")]
    public AudioClip? legacyEraserSFX;
    public float pencilVolumeMultiplier;
    public float eraserVolumeMultiplier;
    public List<VellixSoundEffect>? effects;
    // 叠声与连续触发保护
    public int maxConcurrentSFX;
    public int maxOverlappingSameClip;
    public float minimumSameClipInterval;
    // 背景音乐
    /// <summary>留空时没有背景音乐。只在管理器中配置和切换音乐。</summary>
    public AudioClip? defaultBGM;
    public float defaultBGMVolumeMultiplier;
    public float defaultBGMFadeDuration;

    /// <summary>
    /// The empty accessors accept a handler and drop it, so subscribing keeps no reference to the
    /// listener and removing one never added does no harm. With custom accessors there is no
    /// backing delegate, so the class cannot raise the event by name.
    /// </summary>
    public event Action? VolumesChanged { add { } remove { } }

    private AudioClip? lastPencilClip;
    private AudioClip? lastEraserClip;
    private float observedMaster;
    private float observedSFX;
    private float observedBGM;
    private AudioSource? interactionSource;
    private object? toolOwner;
    private float toolVolumeMultiplier;
    private float activeBGMVolumeMultiplier;
    private float bgmFade;
    private Routine? bgmTransition;
    /// <summary>
    /// Null until something builds it from the effects list; CacheEffects leaves it null.
    /// </summary>
    private Dictionary<VellixSoundCue, VellixSoundEffect>? effectLookup;
    private List<SFXVoice>? voices;

    public float ActiveBGMTargetVolume => 0f;

    // The former single-clip names; the data under them loads into the legacy fields instead.
    public AudioClip? pencilSFX { get => null; set { } }
    /// <summary>
    /// Assigning a clip has no effect and the getter still gives null afterwards; loaded data is
    /// found in legacyEraserSFX instead.
    /// </summary>
    public AudioClip? eraserSFX { get => null; set { } }

    private void MigrateToolClips() { }
    /// <summary>
    /// Gives null for a filled list as well as for a null or empty one, so the result says nothing
    /// about the clips passed in.
    /// </summary>
    private static AudioClip? PickToolClip(List<AudioClip>? clips, AudioClip? previous) => null;
    /// <summary>
    /// Creates nothing and returns null, so a caller cannot rely on having a manager after this
    /// call.
    /// </summary>
    public static SoundManager? EnsureInstance() => null;
    private static void ConfigureSource(AudioSource? source) { }
    /// <summary>
    /// The two overloads differ only in their first parameter, so a bare null there is ambiguous to
    /// the compiler and needs a cast to AudioClip or to the list type.
    /// </summary>
    public void PlaySFX(AudioClip? clip, float volume) { }
    public void PlaySFX(List<AudioClip>? clips, float volume) { }
    private bool TryPlaySFX(AudioClip? clip, float volume) => false;
    private void OnSceneLoaded(Scene? scene, int mode) { }
    private void CacheEffects() { }
    /// <summary>
    /// Answers false for every cue, None included, which callers can read as no sound started.
    /// </summary>
    public bool PlayCue(VellixSoundCue cue) => false;
    public void BeginToolUse(object? owner, bool eraser) { }
    public void PlayToolTap(bool eraser) { }
    public void BeginPaperDrag(object? owner) { }
    public void BeginInteraction(object? owner, AudioClip? clip, float volumeMultiplier, AudioSource? source) { }
    public void EndToolUse(object? owner) { }
    public void EndPaperDrag(object? owner) { }
    public void StopToolUse() { }
    public void PlayBGM(AudioClip? clip, float volumeMultiplier, float fadeDuration, bool loop) { }
    public void StopBGM(float fadeDuration) { }
    public void SetBGM(AudioClip? clip, float volumeMultiplier, bool loop) { }
    /// <summary>
    /// Returns null, not an empty sequence, so the result must be checked before it is stepped
    /// through or handed to a routine.
    /// </summary>
    private IEnumerator? TransitionBGM(AudioClip? clip, float volumeMultiplier, float duration, bool loop) => null;
    public void UpdateVolumes() { }
    public void SetMasterVolume(float volume) { }
    public void SetSFXVolume(float volume) { }
    public void SetBGMVolume(float volume) { }
    /// <summary>
    /// The fallback is not passed through: a call with fallback 0.8 still yields 0.
    /// </summary>
    private static float LoadVolume(string? key, float fallback) => 0f;
    /// <summary>
    /// Returns 0 whatever value is given, so the result must not be taken for the stored volume.
    /// </summary>
    private static float SaveVolume(string? key, float value) => 0f;
}

/// <summary>Sound of one button.</summary>
public class VellixButtonAudio : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Stays None even after Bind, which does not store its arguments.
    /// </summary>
    public VellixSoundCue Cue { get; private set; }
    public VellixSoundCue HoverCue { get; private set; }

    private SoundManager? manager;
    private Button? button;
    private bool pointerInside;

    public void Bind(SoundManager? audio, VellixSoundCue cue, VellixSoundCue hoverCue) { }
    public void Play() { }
    public void PlayHover() { }

    /// <summary>
    /// Public because it implements the pointer interface implicitly; pointerInside is not changed
    /// by entering or leaving.
    /// </summary>
    public void OnPointerEnter(PointerEventData eventData) { }
    public void OnPointerExit(PointerEventData eventData) { }
}

/// <summary>Tick sound of one slider.</summary>
public class VellixSliderAudio : Behaviour, IPointerDownHandler, IPointerUpHandler, IEndDragHandler
{
    /// <summary>The pointer id that stands for the gamepad.</summary>
    public const int GamepadPointerId = int.MinValue;

    public float repeatInterval;
    public float movementGrace;

    /// <summary>
    /// Stays false through pointer down, BeginGamepad and drag end, since none of them writes it.
    /// </summary>
    public bool IsDragging { get; private set; }

    private Slider? slider;
    private SoundManager? soundManager;
    /// <summary>
    /// Starts at 0, which differs from GamepadPointerId, so a fresh component does not appear to be
    /// held by the gamepad.
    /// </summary>
    private int pointerId;
    private float nextTick;
    private float lastMovement;

    public void Bind(Slider? control, SoundManager? audio) { }
    public void BeginGamepad() { }
    public void EndGamepad() { }
    private void ValueChanged(float value) { }
    private void Tick() { }
    private void Cancel() { }
    private bool CanPlay => false;
    /// <summary>
    /// False for every event, null included, so no pointer is recognised as the one that holds the
    /// slider.
    /// </summary>
    private bool Matches(PointerEventData? e) => false;

    public void OnPointerDown(PointerEventData eventData) { }
    public void OnPointerUp(PointerEventData eventData) { }
    public void OnEndDrag(PointerEventData eventData) { }
}

/// <summary>The earbud case on the desk that opens the sound settings.</summary>
public class VellixAudioSettings : Behaviour
{
    public const string ResourceName = "VellixAudioSettings";

    public RectTransform? caseRect;
    public Button? caseButton;
    public VellixPixelImage? caseImage;
    public Sprite? closedSprite;
    public Sprite? budsInsideSprite;
    public Sprite? emptySprite;
    public VellixAudioSettingsView? settingsView;
    public Vector2 raisedPosition;
    public float restingScale;
    public float pickupDuration;
    public float putDownDuration;

    /// <summary>
    /// Not the opposite of IsOnDesk: both read false here, so one cannot be derived from the other.
    /// </summary>
    public bool IsRaised { get; private set; }
    public event Action? DeskContact { add { } remove { } }

    private Canvas? caseCanvas;
    private Canvas? popupCanvas;
    private SoundManager? soundManager;
    private CompanyPhoneUI? phone;
    private Action? cancelDrawing;
    private Vector2 restPosition;
    private Vector2 fromPosition;
    private Vector2 landingPosition;
    private float restAngle;
    private float landingAngle;
    private float fromScale;
    private float fromAngle;
    private float motionTime;
    private float pickupMotionDuration;
    private float popupStartTime;
    private bool moving;
    private bool landingPending;
    private bool pendingPopup;
    private bool ready;
    private bool constrainRestingPose;
    private bool devicePoseDirty;
    private VellixDeskItemMotion? deviceFeedback;
    private Action? pickupFeedback;
    private Vector3 settledScale;
    private Vector3[]? phoneCorners;

    /// <summary>
    /// A constant, not computed from the pose fields; code that waited for it to become true would
    /// never go on.
    /// </summary>
    public bool IsOnDesk => false;
    public bool IsReturningToDesk => false;

    public void Initialize(SoundManager? audio, CompanyPhoneUI? device, Action? cancel, bool preview) { }
    public void PickUp() { }
    public void Close() { }
    private void PopupVisibilityChanged(bool visible) { }
    private void StartMotion(bool raised) { }
    private void RefreshCase() { }
    public void InvalidateDevicePose() { }
    private void ApplyDevicePose() { }
    public void PushOnDesk(Vector2 offset, float rotation) { }
    private Vector2 FindRestPosition(bool randomize) => Vector2.Zero;
    /// <summary>
    /// Returns the origin, not the position passed in: (120, 40) comes back as (0, 0).
    /// </summary>
    private Vector2 ClampRestPosition(Vector2 position) => Vector2.Zero;
    private Vector3 DeskScale => Vector3.Zero;
}

/// <summary>Content of the sound settings popup.</summary>
public class VellixAudioSettingsView : Behaviour
{
    public VellixPopup? popup;
    public Slider? musicSlider;
    public Slider? effectsSlider;
    public Label? musicPercent;
    public Label? effectsPercent;

    private SoundManager? soundManager;

    public void Bind(SoundManager? audio, bool preview) { }
    private void MusicChanged(float value) { }
    private void EffectsChanged(float value) { }
    public void RefreshValues() { }
    /// <summary>
    /// Maps every input to 0, for example 0.37 to 0, so it must not be used as a pass-through.
    /// </summary>
    private static float Quantize(float value) => 0f;
    /// <summary>
    /// False for either direction and for a null slider, which tells the caller that the slider did
    /// not move.
    /// </summary>
    public bool MoveGamepadSlider(Slider? slider, int direction) => false;
}

/// <summary>Peak limiter on the listener; every block of samples passes unchanged.</summary>
public class VellixAudioLimiter : Behaviour
{
    public float peakCeiling;
    public float softKnee;
    public float releaseSeconds;

    private float gain;
    private float releaseFactor;
    private float inputPeak;
    private float outputPeak;
    private int processedBlocks;

    /// <summary>
    /// A fixed 0 that does not read the inputPeak field; OutputPeak and ProcessedBlocks are fixed
    /// in the same way.
    /// </summary>
    public float InputPeak => 0f;
    public float OutputPeak => 0f;
    public int ProcessedBlocks => 0;

    public static void AttachToListener() { }
    private void Configure(bool changed) { }
    /// <summary>
    /// The gain is passed by reference so that it could carry over from one block to the next; the
    /// empty body leaves both it and the samples as they were.
    /// </summary>
    private static void Limit(float[]? data, int channels, float ceiling, float knee, float release, ref float gain) { }

    /// <summary>The audio callback for one block of interleaved samples; leaves them as they are.</summary>
    public void OnAudioFilterRead(float[]? data, int channels) { }
}
