using System.Collections;

namespace Pavo.Toolkit.Characters;

public partial class CharacterControl_Count
{
    /// <summary>Members kept at the end line; the others are removed.</summary>
    [DesignerRange(1, MaxDesignerCount)] public int MaxChildsAtEndGame;
    /// <summary>Widest row of the tower.</summary>
    [DesignerRange(2, MaxDesignerCount)] public int MaxChildsOnLevel;
    /// <summary>Rows of one width before the next row is one member wider.</summary>
    [DesignerRange(1, 10)] public int RepeatNumTimes;
    [DesignerRange(0.1, 3)] public float TowerChildOffsetX;
    [DesignerRange(0.1, 3)] public float TowerChildOffsetY;
    /// <summary>Seconds between rows.</summary>
    [DesignerRange(0.01, 1)] public float LevelBuildDelay = 0.075f;
    /// <summary>Played for every row.</summary>
    public AudioSource? TowerBuildSFX;

    private readonly List<List<GameObject>> _towerLevelList = new();
    /// <summary>Rows made ahead, widest last, taken in order as the tower is built.</summary>
    private readonly List<List<GameObject>> _readyRows = new();
    private WaitForSeconds? _rowWait;
    // The tower's sequence and its routine, made with the level so that crossing the end line allocates nothing.
    private IEnumerator? _towerSequence;
    private Routine? _towerRoutine;
    private float _counterLevels;
    private bool _endTrigger;
    private bool _buildingTower;
    private Vector3 _tmpPos;
    private Vector3 _startCamPos;
    private float _camOffsetY;

    /// <summary>The rows built, top row first.</summary>
    public IReadOnlyList<IReadOnlyList<GameObject>> TowerRows => _towerLevelList;

    public float CounterLevels => _counterLevels;

    /// <summary>The end line was crossed and the end walk is running.</summary>
    public bool EndTriggered => _endTrigger;

    private void CrossEndLine()
    {
        if (_endTrigger)
            return;
        _endTrigger = true;
        var sequence = _towerSequence ?? BuildTower();
        _towerSequence = null;
        _towerRoutine = StartRoutine(sequence, _towerRoutine);
        SetRoad(false);
        EndLineTriggerEvent.Invoke();
    }

    private IEnumerator BuildTower()
    {
        var holder = ChildHolder;
        if (holder is null)
            yield break;
        _buildingTower = true;
        try
        {
            // Row by row, in this one enumerator (a nested one would be made as the tower starts).
            if (NumberOfChilds > MaxChildsAtEndGame)
            {
                for (int i = holder.ChildCount - 1; i >= Math.Max(MaxChildsAtEndGame, 0); i--)
                    Discard(holder.GetChild(i));
                NumberOfChilds = MaxChildsAtEndGame;
            }
            for (int i = 0; i < holder.ChildCount; i++)
                holder.GetChild(i).GameObject.GetComponent<CharacterControl_Count_Child>()?.PushTowardTower();

            int width = 1;
            int repeatsLeft = RepeatNumTimes;
            int placed = 0;
            // Goes on while placed is not above the count, so rows that use up the members
            // exactly get one more row of new members below them.
            while (placed <= NumberOfChilds)
            {
                var row = TakeRow(width);
                float nextX = TowerChildOffsetX * (width - 1) * 0.5f;
                yield return RowWait();

                PlayTowerSound();
                LiftRows(holder);
                if (NumberOfChilds < placed + width && ChildPrefab)
                {
                    var at = Transform.Position;
                    var local = Vector3.Transform(at, holder.WorldToLocalMatrix);
                    var turn = Quaternion.Inverse(holder.Rotation);
                    for (int i = NumberOfChilds; i < placed + width; i++)
                        AddMember(holder, at, local, turn);
                }
                for (int j = 0; j < width && placed + j < holder.ChildCount; j++)
                {
                    var t = holder.GetChild(placed + j);
                    var member = t.GameObject.GetComponent<CharacterControl_Count_Child>();
                    var local = new Vector3(nextX, 0.1f, 0f);
                    if (member is not null)
                        member.PlaceInTower(local);
                    else
                        t.LocalPosition = local;
                    row.Add(t.GameObject);
                    nextX -= TowerChildOffsetX;
                }
                placed += width;
                _counterLevels += 1f;
                _towerLevelList.Add(row);

                repeatsLeft--;
                if (repeatsLeft == 0)
                {
                    if (width < MaxChildsOnLevel)
                        width++;
                    repeatsLeft = RepeatNumTimes;
                }
            }
        }
        finally
        {
            _buildingTower = false;
        }
    }

    /// <summary>
    /// Makes the tower's rows, its wait and its row list ahead (at the level's start), for the
    /// most members the end line keeps, so that the tower allocates nothing as it is built.
    /// </summary>
    private void ReadyTower()
    {
        int members = Math.Min(Math.Max(MaxChildsAtEndGame, 0), Math.Min(Math.Max(MaxCrowdSize, StartAmount), MaxDesignerCount));
        int width = 1, repeatsLeft = Math.Max(RepeatNumTimes, 1), placed = 0;
        _readyRows.Clear();
        // The same widths BuildTower goes through, one more row below the last full one.
        while (placed <= members)
        {
            _readyRows.Add(new List<GameObject>(width));
            placed += width;
            if (--repeatsLeft == 0)
            {
                if (width < MaxChildsOnLevel)
                    width++;
                repeatsLeft = Math.Max(RepeatNumTimes, 1);
            }
        }
        _towerLevelList.Capacity = Math.Max(_towerLevelList.Capacity, _readyRows.Count);
        RowWait();
        _towerSequence = BuildTower();
        _towerRoutine = ReadyRoutine();
    }

    private List<GameObject> TakeRow(int width)
    {
        int index = _towerLevelList.Count;
        if (index < _readyRows.Count && _readyRows[index].Capacity >= width)
        {
            var row = _readyRows[index];
            row.Clear();
            return row;
        }
        return new List<GameObject>(width);
    }

    /// <summary>The wait between rows, made again only when the designer's delay changed.</summary>
    private WaitForSeconds RowWait()
    {
        if (_rowWait is null || _rowWait.Seconds != LevelBuildDelay)
            _rowWait = new WaitForSeconds(LevelBuildDelay);
        return _rowWait;
    }

    /// <summary>Raises every row built so far by one row height; members that stepped off stay where they are.</summary>
    private void LiftRows(Transform holder)
    {
        foreach (var row in _towerLevelList)
        {
            Transform? first = null;
            foreach (var go in row)
            {
                if (go && go.Transform.Parent == holder)
                {
                    first = go.Transform;
                    break;
                }
            }
            if (first is null)
                continue;
            float height = first.LocalPosition.Y + TowerChildOffsetY;
            foreach (var go in row)
            {
                if (go && go.Transform.Parent == holder)
                    go.Transform.LocalPosition = new Vector3(go.Transform.LocalPosition.X, height, 0f);
            }
        }
    }

    private static void Discard(Transform t)
    {
        var member = t.GameObject.GetComponent<CharacterControl_Count_Child>();
        if (member is not null)
            member.Discard();
        else
        {
            t.SetParent(null, true);
            Destroy(t.GameObject);
        }
    }

    /// <summary>After the end line: walk on toward the road's centre, bring the camera round, and win when the last member has left.</summary>
    private void EndWalk(float dt)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(GameMath.MoveTowards(p.X, 0f, MoveSpeedAtEnd * dt * 0.5f), p.Y, p.Z + MoveSpeedAtEnd * dt);
        var goal = new Vector3(CameraOffset.X, CameraOffset.Y + _camOffsetY, CameraOffset.Z);
        _tmpPos = GameMath.MoveTowards(_tmpPos, goal, CameraOffsetSpeed * dt);
        MoveCamera(Transform.Position + _startCamPos + _tmpPos, GameMath.Euler(CameraRotation), CameraOffsetSpeed * 7f * dt);
        // While rows are still being added, an empty holder is only a pause: members that
        // stepped off early do not win the level for the ones still to come.
        if (!_buildingTower && ChildHolder is not null && ChildHolder.ChildCount == 0)
        {
            OnWinEvent.Invoke();
            _endTrigger = false;
        }
    }

    private void PlayTowerSound()
    {
        if (TowerBuildSFX)
            TowerBuildSFX.Play();
    }

    private static void MoveCamera(Vector3 position, Quaternion rotation, float maxDegrees)
    {
        var camera = Camera.Main;
        if (camera is null)
            return;
        camera.Transform.Position = position;
        camera.Transform.Rotation = GameMath.RotateTowards(camera.Transform.Rotation, rotation, maxDegrees);
    }

    private static Vector3 CameraPosition() => Camera.Main is { } camera ? camera.Transform.Position : Vector3.Zero;
}
