#pragma warning disable CS0169, CS0649, CS0414 // run-time state that nothing fills
using Engine;

namespace Quorel;

/// <summary>
/// Start screen component on the root of the interface layout template. The shell clones the first
/// <see cref="desktop"/> entry for every workbench and uses <see cref="returnButton"/>; the choreography
/// declared here (phases, slides, navigation) is inert, since the shell runs its own start-up.
/// </summary>
public partial class VellixStartScreen : Behaviour
{
    public const float StickEngageThreshold = 0.65f;
    public const float StickReleaseThreshold = 0.35f;

    public CanvasGroup? menu;
    public VellixSplashScreen? splash;
    public InputActionSet? inputActions;
    public VellixPopup? returnConfirmation;
    public VellixPopup? saveRecoveryConfirmation;
    public Node? inputBlocker;
    public List<CanvasGroup>? desktop;
    public RectTransform? returnButton;
    public RectTransform? earbudCase;
    public RectTransform? drawingPaper;
    public RectTransform? menuLogo;
    public float returnGap;
    public List<Slide>? menuSlides;
    public List<Slide>? deskSlides;
    public float exitSpeed;
    public float deskPause;
    public float transitionOverlap;
    public float transitionClearance;
    public float edgePadding;
}
