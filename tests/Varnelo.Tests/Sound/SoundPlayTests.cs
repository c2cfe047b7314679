/*
 * Runs the full game scene with a recording audio device and checks that sound requests made by
 * the game end in a started clip. The single test first looks for the jingle of a new world, then
 * spawns each listed weapon, triggers its attack and expects the device's start list to grow. It
 * ends with a looping sound that the clear-out event must silence, and with the counters in the
 * world's summary.
 */
using System.Numerics;
using Varnelo.Engine.Audio;
using Varnelo.Tests.Play;

namespace Varnelo.Tests.Sound;

/// <summary>Sound in the whole game scene: the clock's jingles and every weapon's shot reach a clip.</summary>
public sealed unsafe class SoundPlayTests : IDisposable
{
    private readonly PlayWorld _w = new();
    private readonly RecordingAudio _device = new();

    public void Dispose()
    {
        _w.Dispose();
        AudioSystem.Reset();
    }

    private void Start()
    {
        _w.Start();
        // The recorder goes in after the world has started, so sounds requested during the start
        // itself are not in its list.
        AudioSystem.UseDevice(_device);
    }

    private static readonly int[] Weapons =
    {
        PixelType.WeaponShotGun, PixelType.WeaponLaserRifle, PixelType.WeaponRifle,
        PixelType.WeaponSniperRifle, PixelType.ToolHuntBow, PixelType.WeaponFireSword, PixelType.WeaponBlastStaff,
        PixelType.WeaponFireballtStaff, PixelType.WeaponMagicBow,
    };

    [Fact]
    public void A_new_realm_greets_the_day_every_weapons_shot_plays_its_clip_and_the_clear_out_silences_loops()
    {
        Start();
        _w.Run(2);
        Assert.Contains(("Sounds/93002", AudioSoundManager.Volume), _device.Started);

        var store = PixelContainer.Instance;
        foreach (int weapon in Weapons)
        {
            var m = store.GetMovementDataByType(weapon);
            // The table entry must ask for a sound; otherwise the check after the attack would
            // fail for a reason that has nothing to do with audio.
            Assert.True(m != null && m.attackData.playSound, PixelType.NameOf(weapon));
            var r = ObjectPool.Instance.PopObjectByType<PackEntityData>();
            r.type = r.pixelType = weapon;
            r.entityType = EntityType.Weapon;
            r.collisionCheck = EntityType.CharacterCheck;
            r.pos = new Vector3(100, 0, 0);
            r.dir = new Vector2(1, 0);
            r.isPixelMap = 1;
            var record = (PackPixelData*)store.AddRoleDic(r);
            Assert.True(record != null, PixelType.NameOf(weapon));
            // Written to the record itself after the spawn, since the request has a single pos and
            // no second column.
            record->pos.c1 = new Vector3(400, 0, 0);
            var attack = (StateEntityAttack)store.GetEntityByKey(weapon).fsm.GetState(StateID.Act);
            // The start list only grows, so the check compares it with its length just before this
            // attack.
            int before = _device.Started.Count;

            // The attack is called on the weapon's Act state directly, so no input or target
            // search is needed to make it fire.
            attack.DoAttack((IntPtr)record, m.attackData.showTime, m.attackData);
            _w.Run(1);

            Assert.True(_device.Started.Count > before, PixelType.NameOf(weapon) + " fired without a sound");
        }
        // The clear-out of every driver's entities silences the looping sounds too.
        var loop = ObjectPool.Instance.PopObjectByType<EntityAudioPlayEventData>();
        (loop.key, loop.loop, loop.playTime) = (PixelType.EnvironmentSoundDusk, true, 100);
        EventManager.Broadcast(loop);
        // Exactly one playing source also shows that no loop from the weapons above is still
        // sounding, so the next check is about this loop.
        Assert.Single(AudioSoundManager.Instance.list, d => d.source.isPlaying);
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<DieAllMonoEntities>());
        Assert.DoesNotContain(AudioSoundManager.Instance.list, d => d.source.isPlaying);

        var summary = _w.Summary();
        Assert.Equal("0", summary["soundKeysMissing"]);
        // Nine weapons with at least one sound each, plus the opening jingle, give more than nine.
        Assert.True(int.Parse(summary["soundsPlayed"]) > Weapons.Length, summary["soundsPlayed"]);
        Assert.DoesNotContain(_w.Lines, l => l.Contains("not Contain key") || l.Contains("out of Len"));
    }
}
