namespace Pavo.Toolkit.Spawn;

public partial class PAVO_Spawn
{
    /// <summary>One point of the area (with rejection and snapping); the spawner's own position when every candidate was rejected.</summary>
    public Vector3 GeneratePoint()
    {
        _falseTryCounter = 0;
        return PositionGenerator();
    }

    /// <summary>The facing, in Euler degrees, of an object spawned at <paramref name="position"/>.</summary>
    public Vector3 GenerateEulerAngle(Vector3 position) => RotationGenerator(position);

    public Quaternion GenerateQuaternion(Vector3 position) => GameMath.Euler(RotationGenerator(position));

    /// <summary>True when the last point request gave up after too many rejected candidates.</summary>
    private bool PointFailed => _falseTryCounter > MaxRejectedPoints;

    /// <summary>Chooses the template of the next spawn: the next in the list, or a random one.</summary>
    private void SelectTemplate()
    {
        int length = SpawnObjectList?.Length ?? 0;
        if (SelectType == SelectObjectType.Loop)
        {
            _selector = Math.Min(_selector + 1, length);
            if (_selector == length)
                _selector = 0;
        }
        else
            _selector = GameRandom.Range(0, length);
    }

    private GameObject? SelectedTemplate =>
        SpawnObjectList is { Length: > 0 } list && _selector >= 0 && _selector < list.Length ? list[_selector] : null;

    /// <summary>
    /// Draws candidates until one is not over an object of <see cref="IgnoredPositionsLayers"/>;
    /// after <see cref="MaxRejectedPoints"/> + 1 rejections it warns and gives the spawner's position.
    /// </summary>
    private Vector3 PositionGenerator()
    {
        var origin = Transform.Position;
        while (true)
        {
            var offset = DrawOffset();
            if (Hight_y > 0f)
                offset.Y = GameRandom.Range(0f, Hight_y);
            if (EnableSnap)
                offset = SnapVector(offset);
            var candidate = origin + offset;
            if (IgnoredPositionsLayers.Value == 0
                || !Physics.Raycast(candidate + new Vector3(0f, 3f, 0f), -GameMath.Up, 3f, IgnoredPositionsLayers.Value))
            {
                _falseTryCounter = 0;
                return candidate;
            }
            _falseTryCounter++;
            if (_falseTryCounter > MaxRejectedPoints)
            {
                Log.Warning(NoPointWarning);
                Log.Warning(NoPointFallbackWarning);
                return origin;
            }
        }
    }

    /// <summary>A flat offset, uniform over the ring's or the frame's area.</summary>
    private Vector3 DrawOffset()
    {
        switch (SpawnShape)
        {
            case SpawnShapeType.Cylinder:
            {
                float angle = GameRandom.Range(0f, MathF.PI * 2f);
                float r = MathF.Sqrt(GameRandom.Range(InnerRadius * InnerRadius, OuterRadius * OuterRadius));
                return new Vector3(r * MathF.Cos(angle), 0f, r * MathF.Sin(angle));
            }
            case SpawnShapeType.Box:
            {
                float W = OuterScale.X, D = OuterScale.Y;
                if (EnableSnap)
                {
                    W = SnapUp(W, GridSize.X);
                    D = SnapUp(D, GridSize.Z);
                }
                float w = InnerScale.X, d = InnerScale.Y;
                float sides = D * (W - w), ends = w * (D - d);
                float total = sides + ends;
                float u = total == 0f ? GameRandom.Range(-D, W) : GameRandom.Range(0f, total);
                if (u <= sides)
                {
                    float x = GameRandom.Value < 0.5f ? GameRandom.Range(-W / 2f, -w / 2f) : GameRandom.Range(w / 2f, W / 2f);
                    return new Vector3(x, 0f, GameRandom.Range(-D / 2f, D / 2f));
                }
                float z = GameRandom.Value < 0.5f ? GameRandom.Range(-D / 2f, -d / 2f) : GameRandom.Range(d / 2f, D / 2f);
                return new Vector3(GameRandom.Range(-w / 2f, w / 2f), 0f, z);
            }
            default:
                return Vector3.Zero;
        }
    }

    /// <summary>
    /// Snaps an offset to the grid centred on the spawner: x and z magnitudes down to whole
    /// cells, one step back inside the area when that left it, height to the nearest cell.
    /// </summary>
    internal Vector3 SnapVector(Vector3 pos)
    {
        float mx = SnapDown(MathF.Abs(pos.X), GridSize.X);
        float mz = SnapDown(MathF.Abs(pos.Z), GridSize.Z);
        if (SpawnShape == SpawnShapeType.Cylinder)
        {
            float rho = MathF.Sqrt(mx * mx + mz * mz);
            if (rho > OuterRadius)
                AdjustPosition(ref mx, ref mz, -GridSize.X, -GridSize.Z);
            else if (rho < InnerRadius)
                AdjustPosition(ref mx, ref mz, GridSize.X, GridSize.Z);
        }
        else if (SpawnShape == SpawnShapeType.Box && InHole(mx, mz))
            AdjustPosition(ref mx, ref mz, GridSize.X, GridSize.Z);

        float y = pos.Y;
        if (GridSize.Y > 0f)
        {
            y = GridSize.Y * MathF.Round(y / GridSize.Y, MidpointRounding.ToEven);
            if (y > Hight_y)
                y -= GridSize.Y;
        }
        return new Vector3(pos.X >= 0f ? mx : -mx, y, pos.Z >= 0f ? mz : -mz);
    }

    // A cell size of 0 or less has no grid to snap to: that axis is left as drawn.
    private static float SnapDown(float magnitude, float cell) => cell > 0f ? cell * MathF.Floor(magnitude / cell) : magnitude;

    private static float SnapUp(float size, float cell) => cell > 0f ? cell * MathF.Ceiling(size / cell) : size;

    /// <summary>One grid step of the magnitudes toward the allowed area, trying the other axis when the first stays outside.</summary>
    private void AdjustPosition(ref float mx, ref float mz, float xAdjust, float zAdjust)
    {
        if (GameRandom.Value < 0.5f)
        {
            mx += xAdjust;
            if (Outside(mx, mz))
            {
                mx -= xAdjust;
                mz += zAdjust;
            }
        }
        else
        {
            mz += zAdjust;
            if (Outside(mx, mz))
            {
                mz -= zAdjust;
                mx += xAdjust;
            }
        }
        if (SpawnShape == SpawnShapeType.Box)
        {
            if (mx > OuterScale.X / 2f)
                mx -= GridSize.X;
            if (mz > OuterScale.Y / 2f)
                mz -= GridSize.Z;
        }
    }

    private bool Outside(float mx, float mz)
    {
        if (SpawnShape == SpawnShapeType.Cylinder)
        {
            float rho = MathF.Sqrt(mx * mx + mz * mz);
            return rho > OuterRadius || rho < InnerRadius;
        }
        return InHole(mx, mz);
    }

    private bool InHole(float mx, float mz) => mx < InnerScale.X / 2f && mz < InnerScale.Y / 2f;

    /// <summary>The facing for a spawn at <paramref name="spawnPosition"/>: the template's own, or a yaw toward, away from or regardless of the centre.</summary>
    private Vector3 RotationGenerator(Vector3 spawnPosition)
    {
        Vector3 direction;
        switch (TargetRotation)
        {
            case RotationSettings.LookAtInsideShape:
                direction = Transform.Position - spawnPosition;
                break;
            case RotationSettings.LookAtOutSideShape:
                direction = spawnPosition - Transform.Position;
                break;
            case RotationSettings.NoTargetPoint_Random:
                direction = Vector3.Zero;
                break;
            default:
                var template = SelectedTemplate;
                return template ? template.Transform.EulerAngles : Vector3.Zero;
        }
        float length = direction.Length();
        direction = length > 1e-5f ? direction / length : Vector3.Zero;
        // A point straight above or below the centre has no horizontal direction: yaw 0.
        float yaw = direction.X == 0f && direction.Z == 0f ? 0f : MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
        yaw += GameRandom.Range(RandomRange_Minimum, RandomRange_Maximum);
        return new Vector3(0f, yaw, 0f);
    }
}
