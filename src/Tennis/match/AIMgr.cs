using System.Globalization;
using Engine;
using Engine.BehaviourTrees;
using Engine.Resources;

namespace Tennis;

/// <summary>
/// The computer opponent: one AI player at a time, driven by a behaviour tree that is ticked once per lockstep
/// turn before the turn runs. The tree's tasks queue input commands, which the next turn folds into the AI's
/// action, so the AI always acts one turn late on the state of one turn ago.
/// </summary>
public partial class AIMgr : Component
{
    public const string BallMachineTree = "Obj/BallMachineAI";
    public const string TreeFolder = "Obj/BehaviorTree/";

    public Queue<InputCommand> m_UnusedCommands = new();
    public Queue<InputCommand> m_ActiveCommands = new();
    public AIPlayer? aiPlayer;

    public static readonly Dictionary<E_AIType, string> m_AIRes = new();

    private BehaviourTreeManager? m_TreeManager;
    private TaskRegistry? m_Tasks;

    /// <summary>The match the tasks read; set by the match that hosts the AI.</summary>
    public IAIMatchView? View;

    /// <summary>The turn clock; the application's when not set.</summary>
    public LockStepMgr? TurnClock;

    /// <summary>The random source whose free stream the AI draws from; the application's when not set.</summary>
    public RandomMgr? Random;

    internal LockStepMgr Clock => TurnClock ?? App.LockStepMgr ?? throw new InvalidOperationException("No turn clock.");

    internal RandomMgr Rand => Random ?? App.LockStepRandom ?? throw new InvalidOperationException("No random source.");

    /// <summary>The trees' ticking manager (made when the component is created).</summary>
    public BehaviourTreeManager TreeManager => m_TreeManager ??= CreateTreeManager();

    public override void Awake()
    {
        m_AIRes[E_AIType.Simple] = "SimpleAI";
        m_AIRes[E_AIType.Smart] = "SmartAI";
        m_AIRes[E_AIType.Aggressive] = "AggressiveAI";
        m_AIRes[E_AIType.BaseLine] = "BaseLineAI";
        m_AIRes[E_AIType.NetLine] = "NetPlayAI";
        m_TreeManager ??= CreateTreeManager();
    }

    private static BehaviourTreeManager CreateTreeManager()
    {
        var go = new GameObject("BehaviourTreeManager");
        go.DontDestroyOnLoad();
        BehaviourTreeManager manager = go.AddComponent<BehaviourTreeManager>();
        manager.ManualTicking = true;
        return manager;
    }

    /// <summary>Makes the AI player of a match against the computer from its "ai" row and starts its tree.</summary>
    public void AddAIPlayer(uint aiPlayerId, AISettingGDSItem setting)
    {
        // A second AI without ClearAI would leave the first tree ticking and its commands queued.
        ClearAI();
        var player = new AIPlayer
        {
            playerId = aiPlayerId,
            returnToCenter = setting.return_center == 1,
            reactTime = setting.react_time,
            volleyRate = setting.volley_rate,
            bevelAngle_left_rate = setting.bevelAngle_left_rate,
            bevelAngle_right_rate = setting.bevelAngle_right_rate,
            Random = Random,
        };
        if (!m_AIRes.TryGetValue((E_AIType)setting.ai_type, out string? treeName))
        {
            Log.Error("AI setting " + setting.id + ": ai_type " + setting.ai_type + " names no tree");
            aiPlayer = player;
            return;
        }
        if (!TryParseInterval(setting.ball_near, player.intervalBallNear) || !TryParseInterval(setting.near_placement, player.intervalNearPlacement))
        {
            Log.Error("AI setting " + setting.id + ": ball_near \"" + setting.ball_near + "\" or near_placement \"" + setting.near_placement + "\" is not two numbers a:b");
            aiPlayer = player;
            return;
        }
        // Stored before the tree loads: tasks read it in their load hooks.
        aiPlayer = player;
        player.bt = StartTree("Behavior Tree", TreeFolder + treeName);
    }

    /// <summary>Makes the bare AI player of the practice court's ball machine and starts the machine's tree.</summary>
    public void AddBallMachine(uint aiPlayerId)
    {
        ClearAI();
        aiPlayer = new AIPlayer { playerId = aiPlayerId, Random = Random };
        aiPlayer.bt = StartTree("Machine Behavior", BallMachineTree);
    }

    // Each tree asset read once: a match makes its opponent's trees from the prepared template.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<BehaviourTreeAsset, BehaviourTreeTemplate> m_Templates = new();

    private BehaviourTreeTemplate TemplateOf(BehaviourTreeAsset asset)
    {
        if (!m_Templates.TryGetValue(asset, out BehaviourTreeTemplate? template))
        {
            template = BehaviourTreeTemplate.Prepare(asset, m_Tasks ??= AITasks.CreateRegistry());
            m_Templates.Add(asset, template);
        }
        return template;
    }

    private BehaviourTreeOwner StartTree(string objectName, string path)
    {
        BehaviourTree? tree = null;
        object? loaded = App.ResMgr != null ? App.ResMgr.LoadResource(path, typeof(BehaviourTreeAsset)) : BuiltinResources.Load(path, typeof(BehaviourTreeAsset));
        if (loaded is BehaviourTreeAsset asset)
        {
            try
            {
                tree = TemplateOf(asset).Instantiate(this);
                tree.RepeatOnCompletion = true;
            }
            catch (BehaviourTreeException ex)
            {
                Log.Error("Behaviour tree " + path + ": " + ex.Message);
            }
        }
        else
        {
            Log.Warning("Behaviour tree " + path + " not found");
        }
        var go = new GameObject(objectName);
        go.DontDestroyOnLoad();
        return TreeManager.AddTree(go, tree);
    }

    private static bool TryParseInterval(string text, float[] into)
    {
        string[] parts = (text ?? "").Split(':');
        if (parts.Length < 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float a)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float b))
        {
            return false;
        }
        into[0] = a;
        into[1] = b;
        return true;
    }

    /// <summary>Stops the AI's tree and forgets the AI player and every queued command.</summary>
    public void ClearAI()
    {
        if (aiPlayer?.bt is { } owner && GameObject.IsAlive(owner.GameObject))
        {
            GameObject.Destroy(owner.GameObject);
        }
        aiPlayer = null;
        // Commands queued by the last tick of a match must not become the next match's first input.
        while (m_ActiveCommands.Count > 0)
        {
            m_UnusedCommands.Enqueue(m_ActiveCommands.Dequeue());
        }
    }

    /// <summary>The current AI player, or null outside a local match.</summary>
    public AIPlayer? GetAIInfo() => aiPlayer;

    /// <summary>The AI's character in the current match, or null.</summary>
    public Character? GetAICharacter() => aiPlayer == null ? null : Match.Current?.CharacterMgr?.GetPlayerById(aiPlayer.playerId);

    /// <summary>A pooled command of that type with a zero joystick, queued for the next fold.</summary>
    public InputCommand CreateCommand(InputCommand.E_TYPE type)
    {
        InputCommand cmd;
        if (m_UnusedCommands.Count > 0)
        {
            cmd = m_UnusedCommands.Dequeue();
            cmd.Type = type;
            cmd.JoystickX = 0f;
            cmd.JoystickY = 0f;
        }
        else
        {
            cmd = new InputCommand(type);
        }
        m_ActiveCommands.Enqueue(cmd);
        return cmd;
    }

    /// <summary>Folds the commands queued since the last fold into one action of the AI's peer.</summary>
    public ILockStepAction GenerateLockStepAction()
    {
        var action = new LockStepAction { PeerId = aiPlayer?.playerId ?? 0, TouchType = 0 };
        while (m_ActiveCommands.Count > 0)
        {
            InputCommand cmd = m_ActiveCommands.Dequeue();
            if (cmd.Type == InputCommand.E_TYPE.E_JOYSTICK)
            {
                // Single-precision products truncated toward zero, as the own side's fold does.
                action.JoyStickX += (int)(cmd.JoystickX * (float)LockStepAction.MOVE_SCALE);
                action.JoyStickY += (int)(cmd.JoystickY * (float)LockStepAction.MOVE_SCALE);
            }
            else
            {
                action.TouchType = (uint)cmd.Type;
            }
            m_UnusedCommands.Enqueue(cmd);
        }
        return action;
    }

    /// <summary>Ticks every behaviour tree once.</summary>
    public void DoLockStepTurn() => TreeManager.TickAll();

    public void DoGameTurnAction()
    {
    }
}
