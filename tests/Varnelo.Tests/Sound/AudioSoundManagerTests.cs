/*
 * Pins down how AudioSoundManager shares out a fixed set of looping sources. A request is
 * broadcast through SoundWorld.Play, a loop moves a source from freeSoundsList to list, and
 * repeated Steps bring it back. A loop is held for its play time rounded down plus two steps,
 * which is where the step counts in these tests come from. One-shots use a separate shared source,
 * and clips are lent out from a pool per key.
 */
using Varnelo.Engine.Audio;

namespace Varnelo.Tests.Sound;

public sealed unsafe class AudioSoundManagerTests
{
    private const int Shot = 50001, Jingle = 93001;

    [Fact]
    public void A_loop_of_play_time_ten_holds_its_source_for_twelve_steps_and_a_request_in_step_thirteen_reuses_it()
    {
        // With a single looping source, the second request can succeed only after the first loop
        // has given its source back.
        using var w = new SoundWorld(1, Shot);
        var pooled = w.Manager.freeSoundsList[0];
        w.Play(Shot, loop: true, playTime: 10);
        Assert.Empty(w.Manager.freeSoundsList);
        Assert.Equal(AudioSoundManager.LoopStartVolume, pooled.volume);
        Assert.True(pooled.loop && pooled.isPlaying);

        w.Steps(1);
        Assert.Equal(AudioSoundManager.Volume, pooled.volume); // full volume from the first step on
        w.Steps(10);
        Assert.Empty(w.Manager.freeSoundsList); // eleven steps: still held
        // Refused, because the only source is still held after eleven steps; the refusal shows up
        // as one "out of Len" line.
        w.Play(Shot, loop: true);
        Assert.Single(w.World.LinesWith("out of Len"));

        w.Steps(1); // the twelfth step gives it back
        Assert.Same(pooled, Assert.Single(w.Manager.freeSoundsList));
        Assert.Empty(w.Manager.list);
        Assert.False(pooled.isPlaying);

        w.Play(Shot, loop: true);
        Assert.Same(pooled, w.Manager.list.Single().source);
        // Still the one line from the earlier refusal, so this last request was served.
        Assert.Single(w.World.LinesWith("out of Len"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_every_source_busy_a_request_logs_out_of_len_and_plays_nothing(bool loop)
    {
        // No steps run in this test, so both loops keep their sources and the third request finds
        // none free. A one-shot is refused as well, although it would not have taken a looping
        // source.
        using var w = new SoundWorld(2, Shot);
        w.Play(Shot, loop: true);
        w.Play(Shot, loop: true);
        int started = w.Device.Started.Count;

        w.Play(Shot, loop, playTime: 5);

        Assert.Single(w.World.LinesWith("out of Len"));
        Assert.Equal(started, w.Device.Started.Count);
        Assert.Equal(2, w.Manager.list.Count);
        // Played counts the sounds that started, so the refused request leaves it at two.
        Assert.Equal(2, w.Manager.Played);
    }

    [Fact]
    public void One_shots_play_on_the_shared_source_at_a_tenth_hold_no_pooled_source_and_take_turns_on_the_keys_clips()
    {
        using var w = new SoundWorld(1, Jingle);
        var own = w.Manager.clipsDic[Jingle][0];
        for (int i = 0; i < 5; i++) w.Play(Jingle, loop: false, playTime: 200);

        // The copied clip keeps the name of the one it was made from, so all five starts are
        // recorded under the same name.
        Assert.Equal(Enumerable.Repeat(("Sounds/93001", 0.1f), 5), w.Device.Started);
        Assert.Single(w.Manager.freeSoundsList);
        Assert.Empty(w.Manager.list);
        // The lone clip was copied once; from then on the two take turns, so back-to-back shots never
        // restart the one still sounding and steady play makes no more copies.
        var pool = w.Manager.clipsDic[Jingle];
        Assert.Equal(2, pool.Count);
        Assert.Contains(own, pool);
    }

    [Fact]
    public void An_unknown_key_is_logged_and_still_takes_its_source_for_its_time()
    {
        using var w = new SoundWorld(1, Shot);
        // A play time of 0 gives the shortest hold, two steps.
        w.Play(7, loop: true, playTime: 0);

        Assert.Single(w.World.LinesWith("not Contain key:7"));
        Assert.Equal(7, Assert.Single(w.Manager.list).key);
        Assert.Empty(w.Device.Started);
        Assert.Equal((0, 1), (w.Manager.Played, w.Manager.MissingKeys.Count));
        w.Steps(2); // ⌊0⌋ + 2 steps
        Assert.Single(w.Manager.freeSoundsList);
        Assert.False(w.Manager.clipsDic.ContainsKey(7), "no clip to give back, so no pool for the key");
    }

    [Fact]
    public void Clips_come_from_the_end_of_the_keys_pool_and_loops_give_theirs_back()
    {
        // No keys are passed, so the pool for Shot holds just the two clips added below, in a
        // known order.
        using var w = new SoundWorld(2);
        AudioClip a = SoundWorld.Clip(Shot), b = SoundWorld.Clip(Shot);
        w.Manager.AddClipToDic(Shot, a);
        w.Manager.AddClipToDic(Shot, b);
        Assert.Null(w.Manager.GetClipFromDic(Jingle));

        w.Play(Shot, loop: true, playTime: 0);
        // b was added last and so is taken first, which leaves a alone in the pool.
        Assert.Same(b, w.Manager.list[0].clip);
        w.Play(Shot, loop: true, playTime: 3);
        // With one clip left, the manager lends out a copy and keeps a in the pool. The copy is a
        // new object over the same sample array.
        var copy = w.Manager.list[1].clip;
        Assert.NotSame(a, copy);
        Assert.Same(a.samples, copy.samples);
        Assert.Equal(new[] { a }, w.Manager.clipsDic[Shot]);

        w.Steps(2); // the first ends and gives its clip back
        Assert.Equal(new[] { a, b }, w.Manager.clipsDic[Shot]);
        // Five steps in all, which is 3 + 2 for the second loop; its copy joins a and b and makes
        // three.
        w.Steps(3);
        Assert.Equal(3, w.Manager.clipsDic[Shot].Count);
        Assert.Equal(2, w.Manager.freeSoundsList.Count);
    }

    [Fact]
    public void Stop_all_silences_every_loop_but_their_sources_come_back_only_when_their_time_is_up()
    {
        using var w = new SoundWorld(3, Shot);
        w.Play(Shot, loop: true, playTime: 2);
        w.Play(Shot, loop: true, playTime: 6);
        var sources = w.Manager.list.Select(d => d.source).ToList();

        w.Manager.StopAll();

        Assert.Equal(0, w.Device.PlayingCount);
        Assert.All(sources, s => Assert.False(s.isPlaying));
        // Only the source that was never used is free; stopping the other two did not return them.
        Assert.Single(w.Manager.freeSoundsList);
        // The loop of play time 2 is due after 4 steps and the one of 6 after 8, so the sources
        // come back one at a time.
        w.Steps(4);
        Assert.Equal(2, w.Manager.freeSoundsList.Count);
        w.Steps(4);
        Assert.Equal(3, w.Manager.freeSoundsList.Count);
        Assert.Equal(0, w.Device.PlayingCount);
    }

    [Fact]
    public void A_loop_goes_silent_the_step_after_its_entity_dies_or_its_record_serves_another_and_keeps_its_source()
    {
        using var w = new SoundWorld(2, Shot);
        var shooter = w.World.Loose(id: 5);
        var other = w.World.Loose(id: 6);
        w.Play(Shot, loop: true, playTime: 10, entity: (IntPtr)shooter);
        w.Play(Shot, loop: true, playTime: 10, entity: (IntPtr)other);
        w.Steps(1);
        Assert.All(w.Manager.list, d => Assert.Equal((0.1f, 0), (d.source.volume, d.source.priority)));

        // Two ways to lose an entity: its state turns Dead, or its record carries another ID than
        // it did when the loop began. The second case shows that the pointer alone does not
        // identify the entity.
        shooter->entityState = EntityState.Dead;
        other->ID = 40; // freed and taken by a newer entity
        w.Steps(1);
        Assert.All(w.Manager.list, d => Assert.Equal(0f, d.source.volume));

        shooter->entityState = EntityState.Hide;
        // Steps so far are 1 + 1 + 9 = 11, one short of the twelve that a play time of 10 holds a
        // source. Going silent has not shortened the hold.
        w.Steps(9);
        Assert.Equal(2, w.Manager.list.Count);
        Assert.Empty(w.Manager.freeSoundsList);
        w.Steps(1);
        Assert.Equal(2, w.Manager.freeSoundsList.Count);
    }
}
