using System.Collections;
using System.Numerics;
using Stuntway.Engine.Core;

namespace Stuntway.Game.Ui;

/// <summary>An image whose fill amount an effect can drive (the toolkit's image, or a plain holder).</summary>
public interface IFillable
{
    float FillAmount { get; set; }
}

/// <summary>Timed interface effects, run as routines of the calling component; times are game time.</summary>
public static class FxLibrary
{
    public static IEnumerator Scale(SceneObject obj, float startScale, float finishScale, float time, float delay)
    {
        if (delay > 0) yield return Wait.Seconds(delay);
        float timer = 0;
        while (true)
        {
            timer += Time.Delta;
            float s = Lerp(startScale, finishScale, time, timer);
            if (obj.Exists) obj.Transform.LocalScale = new Vector3(s, s, s);
            if (timer >= time) yield break;
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Turns at rotateSpeed degrees per second about x, y and z; time 0 turns for ever, a negative time not at all.</summary>
    public static IEnumerator Rotate(SceneObject obj, Vector3 rotateSpeed, float time, float delay)
    {
        if (time < 0) yield break;
        if (delay > 0) yield return Wait.Seconds(delay);
        float timer = 0;
        while (time == 0 || timer < time)
        {
            timer += Time.Delta;
            if (obj.Exists) obj.Transform.LocalEulerDegrees += rotateSpeed * Time.Delta;
            yield return Wait.NextFrame;
        }
    }

    public static IEnumerator ImageFill(IFillable image, float startFill, float finishFill, float time, float delay)
    {
        if (delay > 0) yield return Wait.Seconds(delay);
        float timer = 0;
        while (true)
        {
            timer += Time.Delta;
            image.FillAmount = Lerp(startFill, finishFill, time, timer);
            if (timer >= time) yield break;
            yield return Wait.NextFrame;
        }
    }

    static float Lerp(float a, float b, float time, float timer) => time <= 0 ? b : MathX.Lerp(a, b, timer / time);
}

/// <summary>A fill amount held in logic until an interface image shows it.</summary>
public sealed class FillImage : IFillable
{
    public float FillAmount { get; set; }
}
