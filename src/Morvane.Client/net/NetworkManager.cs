using Morvane.Core;
using Morvane.Lua;
using Morvane.Services;
using Morvane.World;

namespace Morvane.Net;

/// <summary>
/// Stands between the socket and the rest of the client: drains the receive queue into "DispatchMessage" once a frame,
/// keeps the scene heartbeat, and builds the scene messages the client sends.
/// </summary>
[LuaExport]
public sealed class NetworkManager : Manager, IUpdatable, ISocketEventSink
{
    private const string HeartBeatCall = "SendHeartBeat";
    private const float HeartBeatPeriod = 5f;

    private readonly Callback<E_ObjectMoveData> onMove;
    private readonly Callback<E_ObjectAttackData> onPlayerAttack;
    private readonly Callback<E_ObjectAttackData> onPetAttack;
    private readonly Callback<int> onChangeScene;
    private SocketClient? socket;
    private SceneSender? sender;
    private ReceiveQueue? queue;
    private SceneIdentity? sceneIdentity;
    private bool listening;

    public NetworkManager()
    {
        onMove = SendObjectMove;
        onPlayerAttack = SendPlayerAttack;
        onPetAttack = SendPetAttack;
        onChangeScene = OnChangeScene;
    }

    /// <summary>The run's receive queue, which the socket's I/O threads and the scripts post to.</summary>
    private static ReceiveQueue Events => Runtime.Current.Local<ReceiveQueue>();

    public SocketClient SocketClient => socket ??= new SocketClient(this);

    private SceneSender Sender => sender ??= new SceneSender(SocketClient);

    /// <summary>Appends an event to the receive queue; the socket side and the scripts call it.</summary>
    [LuaExport]
    public static void AddEvent(int _event, ByteBuffer data) => Events.AddEvent(_event, data);

    /// <summary>Makes the socket client; the creation hook calls it.</summary>
    public void Init()
    {
        queue = Events;
        sceneIdentity = SceneManager.Identity;
        _ = SocketClient;
    }

    /// <summary>Tells the scripts that the network layer is ready.</summary>
    [LuaExport]
    public void OnInit() => LuaManager?.GetLuaFunction("Network.Start")?.Call();

    /// <summary>Stops the heartbeat and tells the scripts that the network layer shuts down.</summary>
    [LuaExport]
    public void Unload()
    {
        CancelInvoke(HeartBeatCall);
        LuaManager?.GetLuaFunction("Network.Unload")?.Call();
    }

    /// <summary>Listens for the moves, attacks and scene changes it turns into messages; the start hook calls it.</summary>
    public void AddEvent()
    {
        if (listening)
        {
            return;
        }

        listening = true;
        Messenger.AddListener(EventName.E_SendObjectMove, onMove);
        Messenger.AddListener(EventName.E_SendPlayerAttack, onPlayerAttack);
        Messenger.AddListener(EventName.E_SendPetAttack, onPetAttack);
        Messenger.AddListener(EventName.E_ChangeScene, onChangeScene);
    }

    /// <summary>Connects to <see cref="AppConst.SocketAddress"/> and <see cref="AppConst.SocketPort"/>, closing any old connection.</summary>
    [LuaExport]
    public void SendConnect() =>
        SocketClient.SendConnect(AppConst.SocketAddress, AppConst.SocketPort, SdkManager.Instance?.platformId.ToString());

    [LuaExport]
    public void CloseConnect()
    {
        CancelInvoke(HeartBeatCall);
        SocketClient.Close();
    }

    [LuaExport]
    public bool IsConnect() => SocketClient.IsConnected();

    /// <summary>Frames and writes the buffer's bytes, then closes the buffer.</summary>
    [LuaExport]
    public void SendMessage(ByteBuffer buffer) => SocketClient.SendMessage(buffer);

    [LuaExport]
    public void SendHeartBeat()
    {
        ChectNetWork();
        Sender.SendHeartBeat();
    }

    [LuaExport]
    public void SendPingPong() => Sender.SendPingPong();

    [LuaExport]
    public void SendChangeScene(int sceneID) => Sender.SendChangeScene(sceneID);

    [LuaExport]
    public void SendChangeScene(int sceneID, Vector3 pos) => Sender.SendChangeScene(sceneID, pos);

    [LuaExport]
    public void SendRelive(int reliveType, bool autoBuy) => Sender.SendRelive(reliveType, autoBuy);

    [LuaExport]
    public void SendGetItem(List<long> uids) => Sender.SendGetItem(uids);

    [LuaExport]
    public void SendChangeWorldScene(int sceneID) => Sender.SendChangeWorldScene(sceneID);

    [LuaExport]
    public void SendEnterPortal(int portalID) => Sender.SendEnterPortal(portalID);

    [LuaExport]
    public void SendReloadScene() => Sender.SendReloadScene();

    /// <summary>Hands every queued event to "DispatchMessage", one at a time, those added meanwhile included.</summary>
    public void Update() => queue?.Drain(static (id, data) =>
        AppFacade.Instance.SendMessageCommand(NotiConst.DISPATCH_MESSAGE, new KeyValuePair<int, ByteBuffer>(id, data)));

    void ISocketEventSink.AddEvent(int id, ByteBuffer data) => queue!.AddEvent(id, data);

    // Runs on an I/O thread: one atomic store, nothing else.
    void ISocketEventSink.OnConnectionLost() => sceneIdentity?.Clear();

    protected override void OnCreate() => Init();

    protected override void Start() => AddEvent();

    protected override void OnDestroy()
    {
        if (listening)
        {
            Messenger.RemoveListener(EventName.E_SendObjectMove, onMove);
            Messenger.RemoveListener(EventName.E_SendPlayerAttack, onPlayerAttack);
            Messenger.RemoveListener(EventName.E_SendPetAttack, onPetAttack);
            Messenger.RemoveListener(EventName.E_ChangeScene, onChangeScene);
        }

        socket?.Close();
        Runtime.Log.Info("~NetworkManager was destroy");
    }

    /// <summary>Starts the heartbeat at once and every 5 s after, unless it runs already.</summary>
    private void OnChangeScene(int sceneID)
    {
        if (!IsInvoking(HeartBeatCall))
        {
            Invoke(HeartBeatCall, SendHeartBeat, 0f, HeartBeatPeriod);
        }
    }

    private void ChectNetWork()
    {
        if (!Util.NetAvailable)
        {
            LuaManager?.GetLuaFunction("Network.NetUnAvailable")?.Call();
        }
    }

    private void SendObjectMove(E_ObjectMoveData d) =>
        Sender.SendObjectMove(d.uid, new Vector3(d.posX, d.posY, d.posZ), d.moveSpeed, d.angle, d.flag, new Vector3(d.curPosX, d.curPosY, d.curPosZ));

    private void SendPlayerAttack(E_ObjectAttackData d) =>
        Sender.SendPlayerAttack(d.uid, new Vector3(d.posX, d.posY, d.posZ), d.angle, d.skillID);

    private void SendPetAttack(E_ObjectAttackData d) =>
        Sender.SendPetAttack(new Vector3(d.posX, d.posY, d.posZ), d.angle, d.skillID, d.objectType);
}
