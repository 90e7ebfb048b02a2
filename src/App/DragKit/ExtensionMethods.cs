using System.Globalization;
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.DragKit;

/// <summary>
/// The drag-and-drop kit's stateless object operations, for scenes whose bindings are made in scene data:
/// widget groups and alpha, pointer following and distance tests, move, rotate, scale, pop-up and value
/// tweens, picture, placement, colour and fill setters and getters, array and child chores, the reward
/// particle. An array form does the same as the single form to each element, in index order.
/// </summary>
/// <remarks>
/// Moves and rotations work in world space; a request that names no ease gets the tweening facility's
/// default, exponential out. An operation that needs a component the object lacks (an image, its rectangle,
/// a widget group, a state animator) throws <see cref="InvalidOperationException"/> naming the object and the
/// component, which the engine logs as one error of the calling step. Nothing here allocates unless it
/// fails, except the random draws' pools and the scene-data checks.
/// </remarks>
public static class ExtensionMethods
{
    private static readonly TweenOptions Linear = new() { Ease = Ease.Linear };
    private static readonly TweenOptions LinearLoop = new() { Ease = Ease.Linear, Loop = LoopKind.Loop };
    private static readonly TweenOptions LinearPingPong = new() { Ease = Ease.Linear, Loop = LoopKind.PingPong };
    private static readonly TweenOptions SpringEase = new() { Ease = Ease.Spring };

    // ---------- widget groups and alpha ----------

    /// <summary>Adds a widget group if there is none; sets its interactivity and pointer blocking to <paramref name="mode"/>; alpha untouched.</summary>
    public static void EnableDrag(this SceneObject obj, bool mode)
    {
        var g = GroupOf(obj);
        g.Interactable = mode;
        g.BlocksPointer = mode;
    }

    /// <summary><see cref="EnableDrag(SceneObject, bool)"/> on each element.</summary>
    public static void EnableDrag(this SceneObject[] obj, bool mode)
    {
        foreach (var o in obj)
        {
            o.EnableDrag(mode);
        }
    }

    /// <summary>
    /// Adds a widget group if there is none; alpha 1 when <paramref name="mode"/> is set, else 0; interactivity,
    /// pointer blocking and the ignoring of the groups above all set to <paramref name="mode"/>.
    /// </summary>
    public static void VisibleObj(this SceneObject obj, bool mode)
    {
        var g = Show(obj, mode);
        g.IgnoreGroupsAbove = mode;
    }

    /// <summary>As the single form on each element, but the ignoring of the groups above is left alone.</summary>
    public static void VisibleObj(this SceneObject[] obj, bool mode)
    {
        foreach (var o in obj)
        {
            Show(o, mode);
        }
    }

    /// <summary>The widget group's alpha.</summary>
    public static float getAlpha(this SceneObject obj) => Need<WidgetGroup>(obj, nameof(getAlpha)).Alpha;

    /// <summary>The sum (not the mean) of the elements' widget-group alphas.</summary>
    public static float getAlpha(this SceneObject[] obj)
    {
        var sum = 0f;
        foreach (var o in obj)
        {
            sum += o.getAlpha();
        }
        return sum;
    }

    /// <summary>The widget group's alpha = <paramref name="alpha"/>; adds no group.</summary>
    public static void setAlpha(this SceneObject obj, float alpha) => Need<WidgetGroup>(obj, nameof(setAlpha)).Alpha = alpha;

    /// <summary><see cref="setAlpha(SceneObject, float)"/> on each element.</summary>
    public static void setAlpha(this SceneObject[] obj, float alpha)
    {
        foreach (var o in obj)
        {
            o.setAlpha(alpha);
        }
    }

    /// <summary>The image's drawn alpha = <paramref name="value"/>; the widget group is not touched.</summary>
    public static void SetRenderAlpha(this SceneObject obj, float value) => Need<Image>(obj, nameof(SetRenderAlpha)).DrawnAlpha = value;

    /// <summary>
    /// Switches <paramref name="obj"/> on, sets the image's drawn alpha to <paramref name="startVal"/> and fades
    /// it to <paramref name="endVal"/> over <paramref name="time"/> seconds of real time.
    /// </summary>
    public static void FadeTo(this SceneObject obj, float startVal, float endVal, float time) =>
        Need<Image>(obj, nameof(FadeTo)).FadeDrawnAlpha(startVal, endVal, time);

    /// <summary><see cref="FadeTo(SceneObject, float, float, float)"/> on each element.</summary>
    public static void FadeTo(this SceneObject[] obj, float startVal, float endVal, float time)
    {
        foreach (var o in obj)
        {
            o.FadeTo(startVal, endVal, time);
        }
    }

    /// <summary>The rectangle's anchored position = (-370, -180); <paramref name="obj"/> off.</summary>
    public static void HAdHideAndSetDefaultPos(this SceneObject obj) => obj.HAdHideAndSetPos(new Vector2(-370f, -180f));

    /// <summary>The rectangle's anchored position = <paramref name="pos"/>; <paramref name="obj"/> off.</summary>
    public static void HAdHideAndSetPos(this SceneObject obj, Vector2 pos)
    {
        Need<UiRect>(obj, nameof(HAdHideAndSetPos)).AnchoredPosition = pos;
        obj.SetActivation(false);
    }

    // ---------- pointer and distances ----------

    /// <summary>
    /// Puts <paramref name="obj"/> where the pointer is: the camera of the object named "Main Camera", found by
    /// name at every call, converts (pointer x, pointer y, 100) to the world.
    /// </summary>
    public static void getMousePosition(this SceneObject obj)
    {
        var engine = obj.Engine;
        var cam = engine.Find("Main Camera")?.Get<Camera>()
            ?? throw new InvalidOperationException($"{nameof(getMousePosition)}: no active object \"Main Camera\" with a Camera");
        obj.WorldPosition = cam.ScreenToWorld(new Vector3(engine.Input.Position, 100f));
    }

    /// <summary>The distance between the two world positions in x and y; z is ignored.</summary>
    public static float getDistance(this SceneObject obj, SceneObject targetObj)
    {
        var a = obj.WorldPosition;
        var b = targetObj.WorldPosition;
        return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    /// <summary>True when both world-position differences are strictly below their limits (z is ignored).</summary>
    public static bool CheckHit(this SceneObject obj, SceneObject targetObj, float maxX, float maxY)
    {
        var a = obj.WorldPosition;
        var b = targetObj.WorldPosition;
        return MathF.Abs(b.X - a.X) < maxX && MathF.Abs(b.Y - a.Y) < maxY;
    }

    // ---------- moves ----------

    /// <summary>
    /// The hand hint's move: switches <paramref name="obj"/> on, puts it on <paramref name="startPosObj"/> and
    /// moves it to where <paramref name="endPosObj"/> stands now in <paramref name="time"/>, linear, restarting
    /// from the start at every pass.
    /// </summary>
    public static void arrowhandAnim(this SceneObject obj, SceneObject startPosObj, SceneObject endPosObj, float time) =>
        MoveFromStart(obj, startPosObj, endPosObj.WorldPosition, time, LinearLoop, switchOn: true);

    /// <summary>Stops every tween of <paramref name="obj"/> (not of its children) and switches it off.</summary>
    public static void HideHand(this SceneObject obj)
    {
        obj.Engine.Tweens.Stop(obj);
        obj.SetActivation(false);
    }

    /// <summary>Switches on, puts <paramref name="obj"/> on <paramref name="startPosObj"/>, moves it to <paramref name="endPosObj"/>, linear.</summary>
    public static void moveTo(this SceneObject obj, SceneObject startPosObj, SceneObject endPosObj, float time) =>
        MoveFromStart(obj, startPosObj, endPosObj.WorldPosition, time, Linear, switchOn: true);

    /// <summary>The same, with the completion callback <paramref name="onComplete"/> on <paramref name="ScriptRef"/>.</summary>
    public static void moveTo(this SceneObject obj, SceneObject startPosObj, SceneObject endPosObj, float time, SceneObject ScriptRef, string onComplete) =>
        MoveFromStart(obj, startPosObj, endPosObj.WorldPosition, time, Callback(Ease.Linear, ScriptRef, onComplete, null), switchOn: true);

    /// <summary>The same, the callback getting <paramref name="paramInt"/>.</summary>
    public static void moveTo(this SceneObject obj, SceneObject startPosObj, SceneObject endPosObj, float time, SceneObject ScriptRef, string onComplete, int paramInt) =>
        MoveFromStart(obj, startPosObj, endPosObj.WorldPosition, time, Callback(Ease.Linear, ScriptRef, onComplete, paramInt), switchOn: true);

    /// <summary>Puts <paramref name="obj"/> on <paramref name="startPosObj"/> and moves it to <paramref name="Position"/>, linear; activity untouched.</summary>
    public static void moveTo(this SceneObject obj, SceneObject startPosObj, Vector3 Position, float time) =>
        MoveFromStart(obj, startPosObj, Position, time, Linear, switchOn: false);

    /// <summary>The same, with the completion callback.</summary>
    public static void moveTo(this SceneObject obj, SceneObject startPosObj, Vector3 Position, float time, SceneObject ScriptRef, string onComplete) =>
        MoveFromStart(obj, startPosObj, Position, time, Callback(Ease.Linear, ScriptRef, onComplete, null), switchOn: false);

    /// <summary>
    /// Puts <paramref name="obj"/> on <paramref name="startPosObj"/> and moves it by (<paramref name="addX"/>,
    /// <paramref name="addY"/>) to z 0, linear; activity untouched.
    /// </summary>
    public static void moveTo(this SceneObject obj, SceneObject startPosObj, float addX, float addY, float time)
    {
        var start = startPosObj.WorldPosition;
        MoveFromStart(obj, startPosObj, new Vector3(start.X + addX, start.Y + addY, 0f), time, Linear, switchOn: false);
    }

    /// <summary>As <see cref="moveTo(SceneObject, SceneObject, SceneObject, float)"/>, going back and forth for ever.</summary>
    public static void moveToLoop(this SceneObject obj, SceneObject startPosObj, SceneObject endPosObj, float time) =>
        MoveFromStart(obj, startPosObj, endPosObj.WorldPosition, time, LinearPingPong, switchOn: true);

    /// <summary>Switches on, puts <paramref name="obj"/> on <paramref name="startPosObj"/>, moves it to <paramref name="endPosObj"/> with <paramref name="easeType"/>.</summary>
    public static void moveToEffect(this SceneObject obj, SceneObject startPosObj, SceneObject endPosObj, Ease easeType, float time) =>
        MoveFromStart(obj, startPosObj, endPosObj.WorldPosition, time, new TweenOptions { Ease = easeType }, switchOn: true);

    /// <summary>The same, with the completion callback.</summary>
    public static void moveToEffect(this SceneObject obj, SceneObject startPosObj, SceneObject endPosObj, Ease easeType, float time, SceneObject ScriptRef, string onComplete) =>
        MoveFromStart(obj, startPosObj, endPosObj.WorldPosition, time, Callback(easeType, ScriptRef, onComplete, null), switchOn: true);

    /// <summary>The same, the callback getting <paramref name="paramInt"/>.</summary>
    public static void moveToEffect(this SceneObject obj, SceneObject startPosObj, SceneObject endPosObj, Ease easeType, float time, SceneObject ScriptRef, string onComplete, int paramInt) =>
        MoveFromStart(obj, startPosObj, endPosObj.WorldPosition, time, Callback(easeType, ScriptRef, onComplete, paramInt), switchOn: true);

    /// <summary>
    /// Switches on and moves <paramref name="obj"/> from <paramref name="endPosObj"/>'s position back to where it
    /// stands, with the callback getting <paramref name="paramInt"/>; <paramref name="startPosObj"/> has no effect.
    /// </summary>
    public static void moveToEffectHome(this SceneObject obj, SceneObject startPosObj, SceneObject endPosObj, Ease easeType, float time, SceneObject ScriptRef, string onComplete, int paramInt) =>
        MoveBack(obj, endPosObj, time, Callback(easeType, ScriptRef, onComplete, paramInt));

    /// <summary>Switches on and moves <paramref name="obj"/> from <paramref name="startPosObj"/>'s position back to where it stands.</summary>
    public static void moveFromEffect(this SceneObject obj, SceneObject startPosObj, Ease easeType, float time) =>
        MoveBack(obj, startPosObj, time, new TweenOptions { Ease = easeType });

    /// <summary>The same, with the completion callback.</summary>
    public static void moveFromEffect(this SceneObject obj, SceneObject startPosObj, Ease easeType, float time, SceneObject ScriptRef, string onComplete) =>
        MoveBack(obj, startPosObj, time, Callback(easeType, ScriptRef, onComplete, null));

    /// <summary>The same, the callback getting <paramref name="paramInt"/>.</summary>
    public static void moveFromEffect(this SceneObject obj, SceneObject startPosObj, Ease easeType, float time, SceneObject ScriptRef, string onComplete, int paramInt) =>
        MoveBack(obj, startPosObj, time, Callback(easeType, ScriptRef, onComplete, paramInt));

    /// <summary>A 0.3 s linear move from where <paramref name="obj"/> stands to <paramref name="Position"/>; <paramref name="HideAfterAnim"/> has no effect.</summary>
    public static void resetObjPos(this SceneObject obj, Vector3 Position, bool HideAfterAnim) => obj.moveTo(obj, Position, 0.3f);

    // ---------- rotations (the facility's default ease) ----------

    /// <summary>Gives <paramref name="obj"/> <paramref name="startRotation"/>'s world rotation, then turns it to <paramref name="endRotation"/>'s.</summary>
    public static void RotateTo(this SceneObject obj, SceneObject startRotation, SceneObject endRotation, float time) =>
        Turn(obj, startRotation, endRotation.WorldEuler, time, default);

    /// <summary>The same, with the completion callback.</summary>
    public static void RotateTo(this SceneObject obj, SceneObject startRotation, SceneObject endRotation, float time, SceneObject ScriptRef, string onComplete) =>
        Turn(obj, startRotation, endRotation.WorldEuler, time, Callback(null, ScriptRef, onComplete, null));

    /// <summary>The same, the callback getting <paramref name="paramInt"/>.</summary>
    public static void RotateTo(this SceneObject obj, SceneObject startRotation, SceneObject endRotation, float time, SceneObject ScriptRef, string onComplete, int paramInt) =>
        Turn(obj, startRotation, endRotation.WorldEuler, time, Callback(null, ScriptRef, onComplete, paramInt));

    /// <summary>Gives <paramref name="obj"/> <paramref name="startRotation"/>'s world rotation, then turns it to <paramref name="endRotation"/> degrees about z.</summary>
    public static void RotateToZ(this SceneObject obj, SceneObject startRotation, float endRotation, float time)
    {
        var s = startRotation.WorldEuler;
        Turn(obj, startRotation, new Vector3(s.X, s.Y, endRotation), time, default);
    }

    // ---------- scales ----------

    /// <summary>Tweens the local scale to (<paramref name="x"/>, <paramref name="y"/>, <paramref name="z"/>), linear.</summary>
    public static void scaleTo(this SceneObject obj, float x, float y, float z, float time) =>
        obj.Engine.Tweens.ScaleTo(obj, new Vector3(x, y, z), time, Linear);

    /// <summary>The same, going back and forth for ever.</summary>
    public static void scaleToLoop(this SceneObject obj, float x, float y, float z, float time) =>
        obj.Engine.Tweens.ScaleTo(obj, new Vector3(x, y, z), time, LinearPingPong);

    /// <summary>The same without loop, then <paramref name="onComplete"/> is called on <paramref name="ScriptRef"/>.</summary>
    public static void scaleTo(this SceneObject obj, float x, float y, float z, float time, SceneObject ScriptRef, string onComplete) =>
        obj.Engine.Tweens.ScaleTo(obj, new Vector3(x, y, z), time, Callback(Ease.Linear, ScriptRef, onComplete, null));

    /// <summary>The same, the callback getting <paramref name="paramInt"/>.</summary>
    public static void scaleTo(this SceneObject obj, float x, float y, float z, float time, SceneObject ScriptRef, string onComplete, int paramInt) =>
        obj.Engine.Tweens.ScaleTo(obj, new Vector3(x, y, z), time, Callback(Ease.Linear, ScriptRef, onComplete, paramInt));

    /// <summary>Switches on, sets the local scale to <paramref name="StartScale"/> and springs it to <paramref name="endScale"/>.</summary>
    public static void popUp(this SceneObject obj, float StartScale, float endScale, float time) =>
        PopFrom(obj, StartScale, endScale, time, SpringEase);

    /// <summary>The same, with the completion callback.</summary>
    public static void popUp(this SceneObject obj, float StartScale, float endScale, float time, SceneObject ScriptRef, string onComplete) =>
        PopFrom(obj, StartScale, endScale, time, Callback(Ease.Spring, ScriptRef, onComplete, null));

    /// <summary>The same, the callback getting <paramref name="paramInt"/>.</summary>
    public static void popUp(this SceneObject obj, float StartScale, float endScale, float time, SceneObject ScriptRef, string onComplete, int paramInt) =>
        PopFrom(obj, StartScale, endScale, time, Callback(Ease.Spring, ScriptRef, onComplete, paramInt));

    /// <summary>Switches on and grows <paramref name="obj"/> from 0 to its x scale on all axes in 1 s, ease-out back.</summary>
    public static void DreamShow(this SceneObject obj)
    {
        obj.SetActivation(true);
        var s = obj.LocalScale.X;
        obj.LocalScale = Vector3.Zero;
        obj.Engine.Tweens.ScaleTo(obj, new Vector3(s, s, s), 1f, new TweenOptions { Ease = Ease.BackOut });
    }

    /// <summary>Switches on and shrinks <paramref name="obj"/> to 0 in 1 s, ease-in back; it stays on, at scale 0.</summary>
    public static void DreamHide(this SceneObject obj)
    {
        obj.SetActivation(true);
        obj.Engine.Tweens.ScaleTo(obj, Vector3.Zero, 1f, new TweenOptions { Ease = Ease.BackIn });
    }

    // ---------- value tweens ----------

    /// <summary>
    /// A linear float tween on <paramref name="obj"/>: <paramref name="onUpdate"/> on <paramref name="ScriptRef"/>
    /// gets every value, then <paramref name="onComplete"/> is called.
    /// </summary>
    public static void ValueUpdate(this SceneObject obj, float fromValue, float toValue, float time, SceneObject ScriptRef, string onUpdate, string onComplete) =>
        obj.Engine.Tweens.ValueTo(obj, fromValue, toValue, time, new TweenOptions { Ease = Ease.Linear, CallbackTarget = ScriptRef, OnStep = onUpdate, OnComplete = onComplete });

    /// <summary>The same without the completion callback.</summary>
    public static void ValueUpdate(this SceneObject obj, float fromValue, float toValue, float time, SceneObject ScriptRef, string onUpdate) =>
        obj.Engine.Tweens.ValueTo(obj, fromValue, toValue, time, new TweenOptions { Ease = Ease.Linear, CallbackTarget = ScriptRef, OnStep = onUpdate });

    // ---------- pictures ----------

    /// <summary>
    /// The image shows <paramref name="spr"/>; the rectangle's size becomes the picture's size in world units
    /// times <paramref name="ratio"/>; <paramref name="obj"/> is switched on or off by <paramref name="visible"/>.
    /// Without a picture the image shows none and the size stays.
    /// </summary>
    public static SceneObject SetSprite(this SceneObject obj, SpriteAsset? spr, float ratio, bool visible)
    {
        Picture(obj, spr, ratio, nameof(SetSprite));
        obj.SetActivation(visible);
        return obj;
    }

    /// <summary><see cref="SetSprite(SceneObject, SpriteAsset?, float, bool)"/> on each element.</summary>
    public static SceneObject[] SetSprite(this SceneObject[] obj, SpriteAsset? spr, float ratio, bool visible)
    {
        foreach (var o in obj)
        {
            o.SetSprite(spr, ratio, visible);
        }
        return obj;
    }

    /// <summary>As <see cref="SetSprite(SceneObject, SpriteAsset?, float, bool)"/> with ratio 100, activity left alone.</summary>
    public static SceneObject ChangSprite(this SceneObject obj, SpriteAsset? spr)
    {
        Picture(obj, spr, 100f, nameof(ChangSprite));
        return obj;
    }

    /// <summary>The picture the image shows.</summary>
    public static SpriteAsset? GetSprite(this SceneObject obj) => Need<Image>(obj, nameof(GetSprite)).Sprite;

    /// <summary>The image's colour = <paramref name="targetColor"/>.</summary>
    public static void SetColor(this SceneObject obj, Rgba targetColor) => Need<Image>(obj, nameof(SetColor)).Color = targetColor;

    /// <summary>The image's colour.</summary>
    public static Rgba GetColor(this SceneObject obj) => Need<Image>(obj, nameof(GetColor)).Color;

    /// <summary>The image's fill amount = <paramref name="fillValue"/>.</summary>
    public static void FillValue(this SceneObject obj, float fillValue) => Need<Image>(obj, nameof(FillValue)).FillAmount = fillValue;

    /// <summary>The same as <see cref="FillValue"/>.</summary>
    public static void SetFill(this SceneObject obj, float fillValue) => Need<Image>(obj, nameof(SetFill)).FillAmount = fillValue;

    /// <summary>The image's fill amount.</summary>
    public static float GetFill(this SceneObject obj) => Need<Image>(obj, nameof(GetFill)).FillAmount;

    /// <summary>The rectangle's pivot = <paramref name="targetObj"/>'s rectangle pivot.</summary>
    public static void SetPivot(this SceneObject obj, SceneObject targetObj) =>
        Need<UiRect>(obj, nameof(SetPivot)).Pivot = Need<UiRect>(targetObj, nameof(SetPivot)).Pivot;

    // ---------- positions, rotations, scales ----------

    /// <summary>Local scale.</summary>
    public static Vector3 GetScale(this SceneObject obj) => obj.LocalScale;

    /// <summary>The sum of the elements' local scales.</summary>
    public static Vector3 GetScale(this SceneObject[] obj)
    {
        var sum = Vector3.Zero;
        foreach (var o in obj)
        {
            sum += o.LocalScale;
        }
        return sum;
    }

    /// <summary>Local scale = (<paramref name="scaleValue"/>, <paramref name="scaleValue"/>, <paramref name="scaleValue"/>).</summary>
    public static void SetScale(this SceneObject obj, float scaleValue) => obj.LocalScale = new Vector3(scaleValue, scaleValue, scaleValue);

    /// <summary>Local scale = (<paramref name="scaleValueX"/>, <paramref name="scaleValueY"/>, <paramref name="scaleValueZ"/>).</summary>
    public static void SetScale(this SceneObject obj, float scaleValueX, float scaleValueY, float scaleValueZ) =>
        obj.LocalScale = new Vector3(scaleValueX, scaleValueY, scaleValueZ);

    /// <summary>Local scale = <paramref name="targetObj"/>'s local scale.</summary>
    public static void SetScale(this SceneObject obj, SceneObject targetObj) => obj.LocalScale = targetObj.LocalScale;

    /// <summary>World rotation = <paramref name="targetObj"/>'s world rotation.</summary>
    public static void SetRotation(this SceneObject obj, SceneObject targetObj) => obj.WorldEuler = targetObj.WorldEuler;

    /// <summary>World rotation = these angles in degrees about x, y and z.</summary>
    public static void SetRotation(this SceneObject obj, float rotValueX, float rotValueY, float rotValueZ) =>
        obj.WorldEuler = new Vector3(rotValueX, rotValueY, rotValueZ);

    /// <summary>World position = <paramref name="Pos"/>.</summary>
    public static void SetPosition(this SceneObject obj, Vector3 Pos) => obj.WorldPosition = Pos;

    /// <summary>World position = <paramref name="targetObj"/>'s world position.</summary>
    public static void SetPosition(this SceneObject obj, SceneObject targetObj) => obj.WorldPosition = targetObj.WorldPosition;

    /// <summary>World position = (<paramref name="posX"/>, <paramref name="posY"/>, <paramref name="posZ"/>).</summary>
    public static void SetPosition(this SceneObject obj, float posX, float posY, float posZ) => obj.WorldPosition = new Vector3(posX, posY, posZ);

    /// <summary>Local position = <paramref name="Pos"/>.</summary>
    public static void SetLocalPosition(this SceneObject obj, Vector3 Pos) => obj.LocalPosition = Pos;

    /// <summary>Local position = (<paramref name="posX"/>, <paramref name="posY"/>, <paramref name="posZ"/>).</summary>
    public static void SetLocalPosition(this SceneObject obj, float posX, float posY, float posZ) => obj.LocalPosition = new Vector3(posX, posY, posZ);

    /// <summary>Local position = <paramref name="targetObj"/>'s local position.</summary>
    public static void SetLocalPosition(this SceneObject obj, SceneObject targetObj) => obj.LocalPosition = targetObj.LocalPosition;

    /// <summary>Local position.</summary>
    public static Vector3 GetLocalPosition(this SceneObject obj) => obj.LocalPosition;

    /// <summary>World position.</summary>
    public static Vector3 GetPosition(this SceneObject obj) => obj.WorldPosition;

    /// <summary>
    /// <paramref name="obj"/> to <paramref name="targetObj"/>'s world position, on or off by <paramref name="visible"/>;
    /// then <see cref="EnableDrag(SceneObject, bool)"/> on the target (not on <paramref name="obj"/>).
    /// </summary>
    public static void SetPositionAndVisible(this SceneObject obj, SceneObject targetObj, bool visible)
    {
        obj.WorldPosition = targetObj.WorldPosition;
        obj.SetActivation(visible);
        targetObj.EnableDrag(true);
    }

    /// <summary>World position += (<paramref name="x"/>, <paramref name="y"/>, 0).</summary>
    public static void ObjectOffset(this SceneObject obj, float x, float y) => obj.WorldPosition += new Vector3(x, y, 0f);

    // ---------- children, arrays, numbers ----------

    /// <summary>
    /// Entry i of <paramref name="obj"/> = child i of <paramref name="objGroup"/>. An array shorter than the
    /// children is an error, and nothing is written.
    /// </summary>
    public static void getObjectsFromGroup(this SceneObject[] obj, SceneObject objGroup) => CopyChildren(objGroup, obj);

    /// <summary>The same with the parameters the other way round: entry i of <paramref name="objArr"/> = child i of <paramref name="obj"/>.</summary>
    public static void getObjectsFromGroup(this SceneObject obj, SceneObject[] objArr) => CopyChildren(obj, objArr);

    /// <summary>The object's number of children.</summary>
    public static int Length(this SceneObject obj) => obj.ChildCount;

    /// <summary>True when the name reads as a 32-bit decimal integer (blanks around it and a leading sign allowed).</summary>
    public static bool NameCheck(this SceneObject obj) => TryReadId(obj.Name, out _);

    /// <summary>
    /// Writes a random order of 0 .. n − 1 into entries 0 .. n − 1, n being <paramref name="maxN"/> or, when that
    /// is 0, the array's length; later entries stay. Draws come from the running engine's random source. A
    /// negative n writes nothing; an n past the array's end is an error, and nothing is written.
    /// </summary>
    public static int[] GenerateRandArray(this int[] ary, int maxN)
    {
        var n = maxN == 0 ? ary.Length : maxN;
        if (n > ary.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(maxN), maxN, $"{nameof(GenerateRandArray)}: {n} entries asked of an array of {ary.Length}");
        }
        if (n <= 0)
        {
            return ary;
        }
        var pool = new int[n];
        for (var i = 0; i < n; i++)
        {
            pool[i] = i;
        }
        Draw(pool, ary);
        return ary;
    }

    /// <summary>Puts the array's own values into a random order, drawn as <see cref="GenerateRandArray"/> draws.</summary>
    public static int[] ShuffleArray(this int[] ary)
    {
        Draw((int[])ary.Clone(), ary);
        return ary;
    }

    /// <summary>(<paramref name="Value"/> − start) / (end − start), unclamped; <paramref name="obj"/> plays no part.</summary>
    public static float SetRange(this SceneObject obj, float Value, float orgStartLimit, float orgEndLimit) =>
        (Value - orgStartLimit) / (orgEndLimit - orgStartLimit);

    /// <summary><paramref name="Value"/> mapped from the first range onto the second, unclamped; <paramref name="obj"/> plays no part.</summary>
    public static float SetRange(this SceneObject obj, float Value, float orgStartLimit, float orgEndLimit, float newStartLimit, float newEndLimit) =>
        ((Value - orgStartLimit) * (newEndLimit - newStartLimit) / (orgEndLimit - orgStartLimit)) + newStartLimit;

    /// <summary>Every entry of the flag array = <paramref name="mode"/>.</summary>
    public static void BoolControl(this bool[] obj, bool mode) => Array.Fill(obj, mode);

    /// <summary>
    /// Entry i of the flag array = (character i of <paramref name="str"/> is not '0'); later entries stay. A text
    /// longer than the array is an error, and nothing is written.
    /// </summary>
    public static bool[] CheckLevels(this bool[] obj, string str)
    {
        if (str.Length > obj.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(str), str, $"{nameof(CheckLevels)}: {str.Length} levels for an array of {obj.Length}");
        }
        for (var i = 0; i < str.Length; i++)
        {
            obj[i] = str[i] != '0';
        }
        return obj;
    }

    // ---------- activity, animation, effects ----------

    /// <summary>Switches <paramref name="obj"/> on or off by <paramref name="mode"/>; nothing when there is no object.</summary>
    public static void Active(this SceneObject? obj, bool mode) => obj?.SetActivation(mode);

    /// <summary>Switches each present element on or off by <paramref name="mode"/>; empty entries are skipped.</summary>
    public static void Active(this SceneObject?[] obj, bool mode)
    {
        foreach (var o in obj)
        {
            o.Active(mode);
        }
    }

    /// <summary>
    /// Switches <paramref name="obj"/> on or off by <paramref name="Visible"/>, switches its state animator on and
    /// plays <paramref name="StateName"/> on layer 0 from its beginning.
    /// </summary>
    public static void Play(this SceneObject obj, string StateName, bool Visible)
    {
        var animator = Need<StateAnimator>(obj, nameof(Play));
        obj.SetActivation(Visible);
        animator.Enabled = true;
        animator.PlayState(StateName);
    }

    /// <summary>Switches the state animator on or off.</summary>
    public static void EnableAnimation(this SceneObject obj, bool mode) => Need<StateAnimator>(obj, nameof(EnableAnimation)).Enabled = mode;

    /// <summary><see cref="EnableAnimation(SceneObject, bool)"/> on each element.</summary>
    public static void EnableAnimation(this SceneObject[] obj, bool mode)
    {
        foreach (var o in obj)
        {
            o.EnableAnimation(mode);
        }
    }

    /// <summary>Finds the object named "Reward Particle" at every call, moves it to <paramref name="obj"/> and plays its particles.</summary>
    public static void PlayRewardParticle(this SceneObject obj)
    {
        var particles = obj.Engine.Find("Reward Particle")?.Get<ParticleEmitter>()
            ?? throw new InvalidOperationException($"{nameof(PlayRewardParticle)}: no active object \"Reward Particle\" with a ParticleEmitter");
        particles.Object.WorldPosition = obj.WorldPosition;
        particles.Play();
    }

    // ---------- helpers ----------

    /// <summary>Reads a name as a decimal integer the way <see cref="NameCheck"/> accepts it.</summary>
    internal static bool TryReadId(string text, out int id) =>
        int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out id);

    private static T Need<T>(SceneObject obj, string operation) where T : class =>
        obj.Get<T>() ?? throw new InvalidOperationException($"{operation}: \"{obj.Path}\" has no {typeof(T).Name}");

    private static WidgetGroup GroupOf(SceneObject obj) => obj.Get<WidgetGroup>() ?? obj.Add<WidgetGroup>();

    private static WidgetGroup Show(SceneObject obj, bool mode)
    {
        var g = GroupOf(obj);
        g.Alpha = mode ? 1f : 0f;
        g.Interactable = mode;
        g.BlocksPointer = mode;
        return g;
    }

    private static void Picture(SceneObject obj, SpriteAsset? spr, float ratio, string operation)
    {
        var image = Need<Image>(obj, operation);
        var rect = Need<UiRect>(obj, operation);
        image.Sprite = spr;
        if (spr is not null)
        {
            rect.Size = spr.WorldSize * ratio;
        }
    }

    private static TweenOptions Callback(Ease? ease, SceneObject ScriptRef, string onComplete, int? paramInt) =>
        new() { Ease = ease, CallbackTarget = ScriptRef, OnComplete = onComplete, CompleteArg = paramInt };

    private static void MoveFromStart(SceneObject obj, SceneObject startPosObj, Vector3 target, float time, in TweenOptions options, bool switchOn)
    {
        if (switchOn)
        {
            obj.SetActivation(true);
        }
        obj.WorldPosition = startPosObj.WorldPosition;
        obj.Engine.Tweens.MoveTo(obj, target, time, options);
    }

    private static void MoveBack(SceneObject obj, SceneObject from, float time, in TweenOptions options)
    {
        obj.SetActivation(true);
        obj.Engine.Tweens.MoveFrom(obj, from.WorldPosition, time, options);
    }

    private static void Turn(SceneObject obj, SceneObject startRotation, Vector3 target, float time, in TweenOptions options)
    {
        obj.WorldEuler = startRotation.WorldEuler;
        obj.Engine.Tweens.RotateTo(obj, target, time, options);
    }

    private static void PopFrom(SceneObject obj, float start, float end, float time, in TweenOptions options)
    {
        obj.SetActivation(true);
        obj.LocalScale = new Vector3(start, start, start);
        obj.Engine.Tweens.ScaleTo(obj, new Vector3(end, end, end), time, options);
    }

    private static void CopyChildren(SceneObject parent, SceneObject[] into)
    {
        var n = parent.ChildCount;
        if (n > into.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(into), $"{nameof(getObjectsFromGroup)}: \"{parent.Path}\" has {n} children for an array of {into.Length}");
        }
        for (var i = 0; i < n; i++)
        {
            into[i] = parent.GetChild(i);
        }
    }

    // The pool draw: each entry takes a random remaining pool value, and the later pool values move down.
    private static void Draw(int[] pool, int[] into)
    {
        var random = Engine.Current?.Random
            ?? throw new InvalidOperationException("random array draws need a running engine");
        var left = pool.Length;
        for (var i = 0; i < pool.Length; i++)
        {
            var k = random.Below(left);
            into[i] = pool[k];
            Array.Copy(pool, k + 1, pool, k, left - k - 1);
            left--;
        }
    }
}
