using Keel.Audio;
using Keel.Physics;

namespace DockyardHaul.Cargo;

/// <summary>Plays a knock when a vehicle body (physics layer 9) runs into this volume; traffic trailers and fork arms stay silent.</summary>
public sealed class HitSoundPlay : Behaviour
{
    public const int VehicleLayer = 9;

    public AudioSource? hitSound;

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.Object;
        if (!o.CompareTag("TrafficTrailerColl") && o.Layer == VehicleLayer && !o.CompareTag("LifterArms")) hitSound?.Play();
    }
}
