/*
 * Compares the declared types with hand-written tables by reflection. Results feeds a check of
 * each method's return type, and Overrides feeds a check that a handler overrides the engine's
 * virtual method, which for mesh effects is also run. A last test inspects the start-up hook
 * without calling it. All lookups on declared types use the flags in All, so they see private and
 * static methods but not inherited ones.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Quorel.Core;

namespace Quorel.Runtime.Tests;

/// <summary>
/// The result types of declared operations, recorded by hand: the empty value an operation answers is
/// only right when its type is (an absent rectangle is not a zero-sized one), and the effects and the
/// viewport scroll view must replace the engine's own handlers rather than sit beside them.
/// </summary>
public class DeclaredResultTypesTests
{
    /// <summary>
    /// DeclaredOnly matters: without it an inherited engine handler would satisfy the override
    /// check even if the type declared none of its own.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
        BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Methods are named by string, so renaming one compiles and only fails when the test runs. A
    /// row needs a name that is not overloaded in its type, since the lookup accepts exactly one
    /// match.
    /// </summary>
    public static TheoryData<Type, string, Type> Results() => new()
    {
        { typeof(VellixGameController), "TutorialOpenRequirement", typeof(TextParagraphRef) },
        { typeof(VellixGameController), "GetCareerStatus", typeof(CareerStatus) },
        { typeof(VellixGameController), "SaveProgress", typeof(bool) },
        { typeof(VellixGameController), "FirstUnfinished", typeof(int) },
        { typeof(VellixGameController), "ReviewSubmission", typeof(OfficeMessage) },
        { typeof(VellixGameController), "BuildAuthoringPreview", typeof(RectTransform) },
        { typeof(VellixGameController), "TutorialRequirements", typeof(RectTransform) },
        { typeof(VellixDeskWorkspace), "ClampDevicePosition", typeof(Vector2) },
        { typeof(VellixDeskWorkspace), "Correction", typeof(float) },
        { typeof(VellixDeskCollision), "TryContact", typeof(bool) },
        { typeof(VellixDeskCollision), "InParent", typeof(Vector2) },
        { typeof(VellixDeskTools), "CreateRoomChoice", typeof(Button) },
        { typeof(VellixDeskTools), "TutorialTool", typeof(RectTransform) },
        { typeof(VellixPhoneShadow), "EnsureSingleProjection", typeof(VellixPhoneShadow) },
        { typeof(CompanyPhoneUI), "Scroll", typeof(RectTransform) },
        { typeof(CompanyPhoneUI), "FillPanel", typeof(Image) },
        { typeof(CompanyPhoneUI), "AuthoredPanelColor", typeof(Color) },
        { typeof(CompanyPhoneUI), "LatestMessageId", typeof(int) },
        { typeof(CompanyPhoneUI), "CompareModalControls", typeof(int) },
        { typeof(CompanyPhoneUI), "VisibleCareerTitle", typeof(string) },
        { typeof(CompanyPhoneUI), "GamepadScroll", typeof(ScrollView) },
        { typeof(VellixRequirementSummaryScroll), "AddRoom", typeof(VellixRequirementRoomView) },
        { typeof(VellixRequirementSummaryScroll), "TryScroll", typeof(bool) },
        { typeof(VellixRequirementRoomView), "DisplayIndex", typeof(int) },
        { typeof(VellixRequirementRoomView), "GamepadHitBounds", typeof(Rect) },
        { typeof(VellixTutorial), "Placement", typeof(VellixTutorialPlacement) },
        { typeof(VellixTutorial), "Region", typeof(Rect) },
        { typeof(VellixTutorial), "OpenWallRect", typeof(Rect?) },
        { typeof(VellixTutorial), "RelationGuideFocusRect", typeof(Rect?) },
        { typeof(VellixTutorial), "RelationLineLocal", typeof(Rect) },
        { typeof(VellixTutorial), "RelationBounds", typeof(Rect) },
        { typeof(VellixTutorial), "Manual", typeof(bool) },
        { typeof(VellixTutorialOverlay), "TargetRect", typeof(Rect?) },
        { typeof(VellixTutorialOverlay), "InOverlay", typeof(Rect) },
        { typeof(VellixTutorialOverlay), "Clamp", typeof(Vector2) },
        { typeof(VellixTutorialOverlay), "Overlap", typeof(float) },
        { typeof(VellixTutorialGlyphs), "Render", typeof(string) },
        { typeof(VellixGridView), "TutorialWorldPoint", typeof(Vector3) },
        { typeof(VellixGridView), "LightSnap", typeof(int) },
        { typeof(VellixGridView), "PointerOpening", typeof(OpeningData) },
        { typeof(VellixSaveService), "Deserialize", typeof(VellixSaveData) },
        { typeof(VellixSteamService), "Begin", typeof(VellixSteamService) },
        { typeof(VellixTips), "Animate", typeof(System.Collections.IEnumerator) },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void declared_operations_answer_their_declared_type(Type type, string method, Type result)
    {
        var found = type.GetMethods(All).Where(m => m.Name == method).ToList();
        // Fails both when the name is gone and when an overload has been added, so the return type
        // checked below is never that of an arbitrary match.
        var only = Assert.Single(found);
        // Reference results are nullable annotations only; value results must match exactly.
        Assert.Equal(result, only.ReturnType);
    }

    /// <summary>
    /// The last column must be the type that first introduces the virtual method, because
    /// GetBaseDefinition goes back to that one, not to the nearest base class.
    /// </summary>
    public static TheoryData<Type, string, Type> Overrides() => new()
    {
        { typeof(VellixPhoneShadow), nameof(Outline.ModifyMesh), typeof(Outline) },
        { typeof(VellixBodyOutline), nameof(Outline.ModifyMesh), typeof(Outline) },
        { typeof(VellixViewportScrollRect), nameof(ScrollView.OnInitializePotentialDrag), typeof(ScrollView) },
        { typeof(VellixViewportScrollRect), nameof(ScrollView.OnBeginDrag), typeof(ScrollView) },
        { typeof(VellixViewportScrollRect), nameof(ScrollView.OnDrag), typeof(ScrollView) },
        { typeof(VellixViewportScrollRect), nameof(ScrollView.OnEndDrag), typeof(ScrollView) },
        { typeof(VellixViewportScrollRect), nameof(ScrollView.OnScroll), typeof(ScrollView) },
    };

    [Theory]
    [MemberData(nameof(Overrides))]
    public void effects_and_the_viewport_scroll_view_replace_the_engine_handler(Type type, string method, Type engineBase)
    {
        var declared = Assert.Single(type.GetMethods(All), m => m.Name == method);
        // A hiding method would leave the engine's handler live for anyone calling through the base type.
        Assert.Equal(engineBase, declared.GetBaseDefinition().DeclaringType);
        // Looked up on the base type but invoked on the derived instance: reflection dispatches
        // virtually, so the override is what runs.
        var viaBase = engineBase.GetMethod(method)!;
        var instance = Node.CreateTemplate("probe").AddComponent(type);
        // Only a MeshBuilder parameter gets a real value; the others get null and are never passed
        // on, because of the condition below.
        var args = viaBase.GetParameters().Select(p => p.ParameterType == typeof(MeshBuilder)
            ? (object)MeshWithOneQuad() : null).ToArray();
        // True for the ModifyMesh rows only. The scroll handlers stop at the declaration check, so
        // they are not called with null event data.
        if (args.Length == 1 && args[0] is MeshBuilder mesh)
        {
            viaBase.Invoke(instance, args);
            // The quad goes in with 4 vertices and must come out with 4; an effect that adds
            // copies of the mesh would raise the count.
            Assert.Equal(4, mesh.VertexCount);
        }
    }

    [Fact]
    public void the_controller_start_up_hook_is_registered_to_run_after_the_first_scene_load()
    {
        var hook = typeof(VellixGameController).GetMethod("StartPrototype", All);
        Assert.NotNull(hook);
        // Static and without parameters, so the hook can be invoked with neither an instance nor
        // arguments.
        Assert.True(hook!.IsStatic);
        Assert.Empty(hook.GetParameters());
        Assert.True(hook.IsDefined(typeof(AfterFirstSceneLoadAttribute)));
    }

    /// <summary>
    /// Gives the effects something to alter: with an empty mesh, an effect that multiplies vertices
    /// would still leave zero.
    /// </summary>
    private static MeshBuilder MeshWithOneQuad()
    {
        var mesh = new MeshBuilder();
        mesh.AddBox(0, 0, 10, 10, MeshBuilder.ToColor32(new Color(1, 1, 1, 1)));
        return mesh;
    }
}
