/*
 * Handles what the traffic car shows and sounds like, without touching its wheels. PrepareDamage
 * stores the undamaged vertices; a new contact goes through Dent, which drops weak hits and has
 * Deform bend the meshes, and RepairStep moves vertices back once repairNow is set. The sleep flag
 * ties these together: a dent clears it and a completed repair sets it. Move, in the driving half,
 * calls Exhaust, BrakeLights and Sounds after working out the engine speed that smoke and pitch
 * follow. SoundsInitialize must create the sources before StartSound has anything to enable.
 */
using System.Numerics;
using Stuntway.Engine.Audio;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;
using Stuntway.Game.Core;
using Stuntway.Game.Traffic;

namespace Stuntway.Game.Vehicles;

// Body effects of the traffic car: dents and their repair, brake lamps, exhaust smoke, and the
// engine and brake sounds that exist only near the camera.
public sealed partial class CarControllerPretty
{
    public bool useDamage = true;
    public MeshFilter[] deformableMeshFilters = [];
    /// <summary>
    /// Undamaged vertices, one array per entry of deformableMeshFilters in the same order; changing
    /// that list means calling TakeOriginals again.
    /// </summary>
    public Vector3[][]? originalMeshData;
    public float damageRadius = 0.5f;
    public float randomizeVertices = 1;
    /// <summary>Farthest a vertex may move from where it started; keeps a car from turning inside out. 0 or less: no cap.</summary>
    public float maximumDamage = 0.5f;
    public float minimumCollisionForce = 5;
    public float damageMultiplier = 1;
    public float minimumVertDistanceForDamagedMesh = 0.002f;
    /// <summary>
    /// Request to repair, cleared when the repair is complete. Set while nothing is dented, it
    /// stays pending and the next dent starts healing at once.
    /// </summary>
    public bool repairNow;
    public bool sleep = true;
    public Vector3 localVector;
    public Quaternion rot = Quaternion.Identity;

    public SceneObject? brakeLights;
    public SceneObject? Front_light_left, Front_light_right;
    public SceneObject? Turn_light_left, Turn_light_right;
    /// <summary>Brake-lamp state: 1 on, 2 off, 0 not set yet.</summary>
    public int Red;

    public bool NoSmokeGas = true;
    public ParticleEffect? SmokeGas, SmokeGas2;

    public AudioClip? engineClipOn, engineClipOff, brakeClip;
    public AudioSource? engineSoundOn, engineSoundOff, brakeSound;
    public float minEngineSoundPitch = 0.25f, maxEngineSoundPitch = 2.75f;
    public float minEngineSoundVolume = 0.05f, maxEngineSoundVolume = 0.85f;
    public float maxBrakeSoundVolume = 0.35f;
    public float maxDistanceEnableSource = 40;
    public bool m_StartedSound;
    public bool InitializePlay;

    /// <summary>Hits that dented the body; the soak and tests read it.</summary>
    public int DentCount { get; private set; }

    protected override void OnFirstFrame()
    {
        // Without a stored setting the default of 1 counts as no smoke, so the effects are
        // destroyed and both fields cleared.
        NoSmokeGas = Prefs.GetInt("NoSmokeGas_AI", 1) == 1;
        if (SmokeGas != null && NoSmokeGas)
        {
            if (SmokeGas2 != null) World.Destroy(SmokeGas2.Owner);
            World.Destroy(SmokeGas.Owner);
            SmokeGas = SmokeGas2 = null;
        }
    }

    /// <summary>
    /// Leaves Red at 0, so the first BrakeLights call on either side of its threshold still sets
    /// the lamp.
    /// </summary>
    void LampsOffAtStart()
    {
        brakeLights?.SetActive(false);
        Turn_light_left?.SetActive(false);
        Turn_light_right?.SetActive(false);
        if (Front_light_left != null && Front_light_right != null)
        {
            Front_light_left.SetActive(false);
            Front_light_right.SetActive(false);
        }
    }

    void PrepareDamage()
    {
        // A list filled in by the designer is kept. Otherwise every mesh below the car is taken,
        // inactive ones included, except those sitting directly on an object in m_WheelMeshes.
        if (deformableMeshFilters.Length == 0)
        {
            var all = Owner.GetAllInChildren<MeshFilter>(includeInactive: true);
            all.RemoveAll(f => Array.Exists(m_WheelMeshes, w => w == f.Owner));
            deformableMeshFilters = all.ToArray();
        }
        TakeOriginals();
    }

    void TakeOriginals()
    {
        originalMeshData = new Vector3[deformableMeshFilters.Length][];
        for (int i = 0; i < deformableMeshFilters.Length; i++)
            originalMeshData[i] = deformableMeshFilters[i].OwnMesh()?.Vertices ?? [];
    }

    protected override void OnContactBegan(Contact contact) => Dent(contact);

    internal void Dent(Contact contact)
    {
        if (!useDamage || contact.Points.Count == 0) return;
        Vector3 up = Transform.Up;
        Vector3 n = contact.Points[0].Normal;
        // Weakens hits along the car's vertical axis: a normal parallel to up gives 0, so landing
        // flat on the wheels leaves no dent, while a side hit keeps its full velocity.
        Vector3 w = contact.RelativeVelocity * (1 - MathF.Abs(Vector3.Dot(up, n)));
        float len = w.Length();
        // Stops here for a zero vector, which the division below could not normalise.
        if (len < 1e-6f) return;
        // c is the cosine between hit direction and surface normal, so len * c is the speed
        // straight into the surface. A hit at 10 and 60 degrees off the normal counts as 5, which
        // just reaches the default minimum.
        float c = MathF.Abs(Vector3.Dot(n, w / len));
        if (len * c < minimumCollisionForce) return;

        sleep = false;
        // The push in the car's own axes: at damageMultiplier 1 a hit at 10 gives a vector 0.2
        // long.
        localVector = Transform.DirectionToLocal(w) * (damageMultiplier / 50f);
        if (originalMeshData == null) TakeOriginals();
        for (int i = 0; i < deformableMeshFilters.Length; i++)
        {
            MeshFilter f = deformableMeshFilters[i];
            float sx = f.Transform.WorldScale.X;
            // Dividing by the X scale turns the push into the mesh's own units; this takes the
            // scale to be the same on all axes. A zero scale counts as 1.
            Deform(f, originalMeshData![i], c / (sx != 0 ? sx : 1), contact);
        }
        DentCount++;
    }

    /// <summary>Pushes the vertices near each contact point in along the hit, never farther than <see cref="maximumDamage"/> from their undamaged place.</summary>
    void Deform(MeshFilter filter, Vector3[] original, float factor, Contact contact)
    {
        Mesh? mesh = filter.OwnMesh();
        if (mesh == null) return;
        Vector3[] v = mesh.Vertices;
        Matrix4x4 toLocal = filter.Transform.WorldToLocal;
        foreach (ContactPoint cp in contact.Points)
        {
            Vector3 p = Vector3.Transform(cp.Point, toLocal);
            for (int k = 0; k < v.Length; k++)
            {
                float d = Vector3.Distance(p, v[k]);
                // With a damageRadius of 0 every vertex is skipped here, so the division below is
                // not reached.
                if (d >= damageRadius) continue;
                // The push fades linearly from the contact point to the edge of the radius: 0.2 at
                // the point is 0.1 at half the radius. The random part is at most
                // randomizeVertices / 500 long and roughens the dent.
                Vector3 offset = localVector * factor * (damageRadius - d) / damageRadius + RandomOnSphere() * (randomizeVertices / 500f);
                v[k] += Vector3.Transform(offset, rot);
                // Measured from the undamaged place and not from the last one, so repeated hits,
                // or several contact points in one hit, cannot add up past the cap.
                if (maximumDamage > 0 && k < original.Length)
                {
                    Vector3 moved = v[k] - original[k];
                    if (moved.Length() > maximumDamage) v[k] = original[k] + Vector3.Normalize(moved) * maximumDamage;
                }
            }
        }
        mesh.Vertices = v;
        mesh.RecomputeNormals();
        mesh.RecomputeBounds();
    }

    static Vector3 RandomOnSphere()
    {
        Vector3 r = new(Rand.Range(-1f, 1f), Rand.Range(-1f, 1f), Rand.Range(-1f, 1f));
        float l = r.Length();
        // A vector too short to normalise is replaced by a fixed unit one.
        return l > 1e-4f ? r / l : Vector3.UnitY;
    }

    void RepairStep()
    {
        if (sleep || !repairNow || originalMeshData == null) return;
        // Assumes the repair is finished until some vertex still lies too far from its original,
        // which clears the flag again.
        sleep = true;
        // Each step covers a share of what remains, so the motion slows towards the end. With
        // steps of 0.02 s that is 4 percent, and a vertex 0.5 away needs about 135 steps, or 2.7
        // s, to come within 0.002.
        float t = 2 * Time.Delta;
        for (int i = 0; i < deformableMeshFilters.Length; i++)
        {
            Mesh? mesh = deformableMeshFilters[i].OwnMesh();
            if (mesh == null) continue;
            Vector3[] v = mesh.Vertices, o = originalMeshData[i];
            for (int k = 0; k < v.Length && k < o.Length; k++)
            {
                v[k] = Vector3.Lerp(v[k], o[k], t);
                if (Vector3.Distance(o[k], v[k]) >= minimumVertDistanceForDamagedMesh) sleep = false;
            }
            mesh.Vertices = v;
            mesh.RecomputeNormals();
            mesh.RecomputeBounds();
        }
        if (sleep) repairNow = false;
    }

    void Exhaust()
    {
        if (SmokeGas == null || NoSmokeGas) return;
        bool braking = AICarController?.MoveBrake ?? false;
        SetSmoke(SmokeGas, braking);
        if (SmokeGas2 != null) SetSmoke(SmokeGas2, braking);
    }

    void SetSmoke(ParticleEffect smoke, bool braking)
    {
        smoke.StartLifetime = braking ? 1.5f : 0.55f;
        smoke.MaxParticles = braking ? 10 : 20;
        smoke.EmissionRate = engineRPM / 220f;
    }

    void BrakeLights(float b)
    {
        // Red keeps the lamp from being switched again on each step. A pedal at exactly 0.2
        // changes nothing.
        if (b > 0.2f && Red != 1)
        {
            brakeLights?.SetActive(true);
            Red = 1;
        }
        else if (b < 0.2f && Red != 2)
        {
            brakeLights?.SetActive(false);
            Red = 2;
        }
    }

    void Sounds(float b)
    {
        // An alarm suspends the whole update, including the start and stop by distance.
        if (AICarController?.Alarm ?? false) return;
        // Looked up again for as long as no camera is known; until then nothing sounds.
        Camera ??= Engine.Rendering.Camera.Main?.Transform;
        if (Camera == null) return;
        float d = Vector3.Distance(Camera.Position, Transform.Position);
        if (m_StartedSound && d > maxDistanceEnableSource) StopSound();
        if (!m_StartedSound && d < maxDistanceEnableSource)
        {
            if (!InitializePlay) SoundsInitialize();
            StartSound();
        }
        if (d < maxDistanceEnableSource && m_StartedSound) SoundLevels(b);
    }

    void SoundLevels(float b)
    {
        // r reaches 1 at a step of 0.02 s, where the levels arrive at their goal in a single step.
        float r = 50 * Time.Delta, s = Data.SoundEffects;
        AITraficCarController? ai = AICarController;
        if (ai != null && (ai.MoveForvard || ai.MoveRear))
        {
            // The clamps turn 1 and 0 into the loudest and quietest allowed level, by default 0.85
            // and 0.05. Math.Clamp throws if its minimum exceeds its maximum, so
            // minEngineSoundVolume must stay at or below both 0.5 and maxEngineSoundVolume.
            if (engineSoundOn != null)
                engineSoundOn.Volume = MathX.Lerp(engineSoundOn.Volume, Math.Clamp(1, minEngineSoundVolume, maxEngineSoundVolume), r) * s;
            if (engineSoundOff != null)
                engineSoundOff.Volume = MathX.Lerp(engineSoundOff.Volume, Math.Clamp(0, minEngineSoundVolume, 0.5f), r) * s;
            if (brakeSound != null)
            {
                float wheelRpm = m_WheelColliders.Length > 0 && m_WheelColliders[0] != null ? m_WheelColliders[0]!.Rpm : 0;
                // Brake noise grows with both pedal and wheel speed, so a car held still on the
                // brake is silent, and so is one in reverse.
                brakeSound.Volume = ai.MoveForvard
                    ? MathX.Lerp(0, maxBrakeSoundVolume, MathX.Saturate(b) * MathX.Saturate(wheelRpm / m_Topspeed)) * s
                    : 0;
            }
        }
        // Half of maxEngineRPM gives the middle pitch, 1.5 with the default limits.
        float pitch = MathX.Lerp(minEngineSoundPitch, maxEngineSoundPitch, engineRPM / maxEngineRPM);
        if (engineSoundOn != null) engineSoundOn.Pitch = MathX.Lerp(engineSoundOn.Pitch, pitch, r);
        if (engineSoundOff != null) engineSoundOff.Pitch = MathX.Lerp(engineSoundOff.Pitch, pitch, r);
    }

    /// <summary>Creates the three sound sources once, the first time the camera comes near.</summary>
    public void SoundsInitialize()
    {
        if (InitializePlay) return;
        // Clips already assigned to this car win over the library's.
        engineClipOn ??= SoundLibrary.EngineOn;
        engineClipOff ??= SoundLibrary.EngineOff;
        brakeClip ??= SoundLibrary.Brake;
        engineSoundOn = AudioSources.NewAudioSource(Owner, "Engine Sound On AudioSource", 5, maxDistanceEnableSource, 0, engineClipOn, true, true, false);
        engineSoundOff = AudioSources.NewAudioSource(Owner, "Engine Sound Off AudioSource", 5, maxDistanceEnableSource, 0, engineClipOff, true, true, false);
        brakeSound = AudioSources.NewAudioSource(Owner, "Brake Sound AudioSource", 5, maxDistanceEnableSource, 0, brakeClip, true, true, false);
        maxBrakeSoundVolume = 0.35f * Data.SoundEffects;
        InitializePlay = true;
    }

    public void StartSound()
    {
        SetSources(true);
        m_StartedSound = true;
    }

    public void StopSound()
    {
        SetSources(false);
        m_StartedSound = false;
    }

    /// <summary>
    /// Null checks let start and stop run before the sources exist; in that case only the flag
    /// changes.
    /// </summary>
    void SetSources(bool on)
    {
        if (engineSoundOn != null) engineSoundOn.Enabled = on;
        if (engineSoundOff != null) engineSoundOff.Enabled = on;
        if (brakeSound != null) brakeSound.Enabled = on;
    }
}
