/*
 * Checks the voice bridge with a library that answers voice requests with code 1001. A native
 * callback becomes an SDKSyncEvent in the queue of InstanceManager.Runloop, and a host step passes
 * its fields to the matching callback. One test pops the queue itself instead of stepping, to look
 * at the event's fields.
 */
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.services;

[Collection(ProcessWideCollection.Name)]
public sealed class GameVoiceTests : IDisposable
{
    private const int NotAvailable = 1001;

    private readonly EngineHost _host = Qelcore.StartHost();

    /// <summary>
    /// Runs before each test and drops settings left by other classes; the defaults also set the
    /// voice delay to 0.
    /// </summary>
    public GameVoiceTests() => Qelcore.Configure();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Speech_to_text_answers_not_available_and_calls_back_with_code_file_id_and_text()
    {
        var voice = SDKCenter.GetGameVoice();
        var results = new List<(int, string, string)>();
        voice.DidSpeechToTextCallback = (code, fileId, text) => results.Add((code, fileId, text));
        var joined = new List<(int, string, int)>();
        voice.DidJoinRoomCallback = (code, room, member) => joined.Add((code, room, member));
        var mark = Qelcore.LogLines().Length;

        // The code is given twice: at once as the return value, and again in the callback after
        // the step.
        Assert.Equal(NotAvailable, voice.SpeechToText("文件-7", 3000, 1));
        Qelcore.WaitForCallbacks(mark, 1);
        _host.Step();

        Assert.Equal(new[] { (NotAvailable, "文件-7", "") }, results);
        // The join callback is set only to show that a speech event does not reach it.
        Assert.Empty(joined);
        Assert.False(voice.IsVoiceSuccess(NotAvailable));
        Assert.False(voice.IsCompleteSuccess(NotAvailable));
    }

    [Fact]
    public void The_speech_to_text_event_carries_no_room_and_member_0()
    {
        var mark = Qelcore.LogLines().Length;

        SDKCenter.GetGameVoice().SpeechToText("f-1", 3000, 0);
        Qelcore.WaitForCallbacks(mark, 1);

        // Takes the place of a step, which would dispatch the event before its fields could be
        // read. The second Pop gives null, so exactly one event was queued.
        var posted = Assert.IsType<SDKSyncEvent>(InstanceManager.Runloop.Pop());
        Assert.Null(InstanceManager.Runloop.Pop());
        Assert.Equal((SDKSyncEvent.DidSpeechToText, NotAvailable, "f-1", ""), (posted.m_eventType, posted.m_completeCode, posted.m_fileID, posted.m_result));
        // Fields that a speech answer has no value for stay at null or 0.
        Assert.Equal((null, 0, null, 0), (posted.m_roomName, posted.m_memberId, posted.m_filePath, posted.m_erroCode));
        Assert.Null(posted.m_error);
        Assert.False(posted.recycle);
    }

    [Fact]
    public void Room_and_file_requests_call_back_with_their_own_arguments()
    {
        var voice = SDKCenter.GetGameVoice();
        var seen = new List<string>();
        voice.DidJoinRoomCallback = (code, room, member) => seen.Add($"join {code} {room} {member}");
        voice.DidQuitRoomCallback = (code, room) => seen.Add($"quit {code} {room}");
        // The callback gets the path before the id, while the request below takes the id first.
        voice.DidDownloadFileCallback = (code, path, id) => seen.Add($"download {code} {path} {id}");
        var mark = Qelcore.LogLines().Length;

        voice.JoinTeamRoom("team-1", 1000);
        // The mark stays the same, so the awaited counts add up: 1, 2, 3. Waiting after each
        // request also fixes the order of the answers, on which the expected list relies.
        Qelcore.WaitForCallbacks(mark, 1);
        voice.QuitRoom("team-1", 1000);
        Qelcore.WaitForCallbacks(mark, 2);
        voice.DownloadRecordedFile("id-9", "/tmp/voice.amr", 1000);
        Qelcore.WaitForCallbacks(mark, 3);
        _host.Step();

        Assert.Equal(new[] { "join 1001 team-1 0", "quit 1001 team-1", "download 1001 /tmp/voice.amr id-9" }, seen);
    }

    [Fact]
    public void A_failing_voice_callback_is_logged_with_its_prefix()
    {
        var voice = SDKCenter.GetGameVoice();
        voice.DidApplyMessageKeyCallback = _ => throw new InvalidOperationException("no key");
        var mark = Qelcore.LogLines().Length;

        voice.ApplyMessageKey(5000);
        Qelcore.WaitForCallbacks(mark, 1);
        _host.Step();

        // Compares level and message together, so the same text at another level would not count.
        Assert.Single(_host.Log.Lines, l => l == (LogLevel.Warning, "CGameVoiceDidApplyMessageKeyError: no key"));
    }
}
