/*
 * Turns pointer press, hold and release into one injection attempt, polled in that order each
 * frame. A press with no model out only fixes the drag plane; CreateInjector must then supply the
 * model before dragging or release has any effect. Release raycasts for a limb and starts either
 * PushIn, which ends in Throw, or ShrinkAway. Both endings clear currentInjectorModel and
 * blockClick, which together admit the next attempt.
 */
using System.Collections;
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// A second way to inject: a model made on request follows the primary pointer on a plane facing the
/// camera; released over a limb it pushes in, injects and is thrown away, released over nothing it shrinks
/// away. It keeps its own count of injectors under "availableInjector".
/// </summary>
public class DragAndDrop : Component
{
    public Plane dragPlane;
    public Vector3 offset;
    public Camera? myMainCamera;
    // Scene-set: the pointer offset, the limb layers, the model's template and the throw.
    public Vector3 mouseOffset;
    public int layerMask;
    public SceneObject injectorModelPrefabby = null!;
    public float pushValue = -0.1f;
    public float forceRotateValue = 10f;
    public Vector3 forceValue;
    public Vector3 injectorOffset;
    public Vector3 injectorLocalEuler;
    public SceneObject? currentInjectorModel;
    /// <summary>
    /// True from release until the throw or shrink ends, so no pointer handler can disturb a model
    /// that is being animated.
    /// </summary>
    public bool blockClick;
    public int injectorCount;

    public const float StepSeconds = 0.5f;

    protected override void Start()
    {
        blockClick = false;
        myMainCamera = Camera.Main;
        // The template's local position and angles are kept as the pose PushIn returns the model
        // to before the throw.
        injectorOffset = injectorModelPrefabby.Transform.LocalPosition;
        injectorLocalEuler = injectorModelPrefabby.Transform.EulerAngles;
        injectorCount = InjectorStock.ReadWhole(2);
        injectorModelPrefabby.SetActive(false);
    }

    protected override void Update()
    {
        if (Input.PointerDown) MouseDown();
        if (Input.PointerHeld) MouseDrag();
        if (Input.PointerUp) MouseUp();
    }

    /// <summary>Makes a model from the template under the handle and holds it.</summary>
    public void CreateInjector()
    {
        var t = injectorModelPrefabby.Transform;
        var model = SceneObject.Instantiate(injectorModelPrefabby, t.Position, t.Rotation, Transform);
        model.SetActive(true);
        currentInjectorModel = model;
    }

    public void MouseDown()
    {
        if (blockClick || currentInjectorModel != null || injectorCount < 1) return;
        var normal = (myMainCamera ?? Camera.Main)!.Transform.Forward;
        // Plane through the handle, facing along the camera: with normal (0,0,1) and the handle at
        // Z 5, D is -5, and a ray from the origin along +Z meets it at d = 5.
        dragPlane = new Plane(normal, -Vector3.Dot(normal, Transform.Position));
    }

    public void MouseDrag()
    {
        if (blockClick || currentInjectorModel == null || myMainCamera == null) return;
        var ray = myMainCamera.ScreenPointToRay(Input.PointerPosition);
        float denom = Vector3.Dot(dragPlane.Normal, ray.Direction);
        // A ray nearly parallel to the plane would divide by almost zero, and a negative d lies
        // behind the ray's origin; in both cases the handle stays where it was.
        if (MathF.Abs(denom) > 1e-6f)
        {
            float d = -(Vector3.Dot(dragPlane.Normal, ray.Origin) + dragPlane.D) / denom;
            if (d >= 0f) Transform.Position = ray.GetPoint(d) + offset + mouseOffset;
        }
        if (Physics.Raycast(ray, out var hit, 1000f, layerMask)) Log.Info(hit.Collider.Owner.Tag);
    }

    public void MouseUp()
    {
        if (blockClick || currentInjectorModel == null || myMainCamera == null) return;
        blockClick = true;
        var ray = myMainCamera.ScreenPointToRay(Input.PointerPosition);
        if (Physics.Raycast(ray, out var hit, 250f, layerMask)) StartSequence(PushIn(currentInjectorModel, hit.Collider.Owner));
        else ShrinkAway(currentInjectorModel);
    }

    // Each step starts from where the last one left the model.
    IEnumerator PushIn(SceneObject model, SceneObject limb)
    {
        var t = model.Transform;
        var e = t.EulerAngles;
        Tween.Rotate(t, new Vector3(e.X - 90f, e.Y, e.Z), StepSeconds);
        Tween.MoveLocal(t, Vector3.Zero, StepSeconds);
        yield return PoolWaitForSeconds.Wait(StepSeconds);
        // The previous step ended at local zero, so -0.1 pushes the model 0.1 against its up
        // direction.
        Tween.MoveLocal(t, t.Up * pushValue, StepSeconds);
        GameSound.Play(Sfx.Inject);
        yield return PoolWaitForSeconds.Wait(StepSeconds);
        Tween.MoveLocal(t, injectorOffset, StepSeconds);
        Tween.Rotate(t, injectorLocalEuler, StepSeconds).OnComplete(() => Throw(model, limb));
    }

    void Throw(SceneObject model, SceneObject limb)
    {
        // Detached first, because clearing the state below lets DragInjectorBridge move the handle
        // home, which would carry a child model along.
        model.Transform.SetParent(null);
        if (model.GetComponent<RigidBody>() is { } body)
        {
            body.IsKinematic = false;
            body.AddTorque(forceRotateValue * new Vector3(GameRandom.Range(0, 360), GameRandom.Range(0, 360), GameRandom.Range(0, 360)));
            body.AddForce(forceValue);
        }
        // An injector is spent only when the limb accepts it; DragInjectorBridge passes the drop
        // on to the market, so 3 falling to 2 reaches it as -1.
        if (RayDedector.Injected(limb))
        {
            injectorCount--;
            InjectorStock.Write(injectorCount);
        }
        currentInjectorModel = null;
        blockClick = false;
    }

    /// <summary>
    /// Spends nothing, and keeps further presses blocked until the model is destroyed.
    /// </summary>
    void ShrinkAway(SceneObject model)
    {
        model.Transform.SetParent(null);
        Tween.Scale(model.Transform, 0f, StepSeconds).OnComplete(() =>
        {
            SceneObject.Destroy(model);
            currentInjectorModel = null;
            blockClick = false;
        });
    }
}
