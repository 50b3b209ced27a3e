using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Game.Arena;

/// <summary>
/// The cannon: a press fires one shell from <see cref="spawnPosition"/> with a kick of 4000 (acceleration, once)
/// along the shell's forward axis and a recoil of 1000 along the vehicle's backward axis, then reloads for 3 s
/// of game time. Releasing the button does nothing.
/// </summary>
public sealed class ZRK_WeaponTiger : Behaviour
{
    public const float ReloadSeconds = 3f;
    public const float ShellKick = 4000f;
    public const float Recoil = 1000f;

    public GameObject? bulletPrefab;
    public Transform? spawnPosition;
    private float timer = 10f;

    /// <summary>Shells fired so far.</summary>
    public int Shots { get; private set; }

    /// <summary>True while reloading.</summary>
    public bool Reloading => timer < ReloadSeconds;

    protected override void Update() => timer += Time.deltaTime;

    public void OnAct()
    {
        if (timer < ReloadSeconds || bulletPrefab is null || spawnPosition is null)
            return;
        var shell = Instantiate(bulletPrefab, spawnPosition.position, spawnPosition.rotation);
        shell.SetActive(true);
        shell.GetComponent<Rigidbody>()?.AddRelativeForce(new Vector3(0f, 0f, ShellKick), ForceMode.Acceleration);
        GetComponentInParent<Rigidbody>()?.AddRelativeForce(new Vector3(0f, 0f, -Recoil), ForceMode.Acceleration);
        timer = 0f;
        Shots++;
    }
}
