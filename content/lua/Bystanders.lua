-- People in a stage who are not targets: villagers, dockers, hostages. They are roles (static ids 1000 … 1999) whose
-- row does not count for the win; the stage is lost when one of them dies.
local Bystanders = {}

local ROLE_FIRST, ROLE_LAST = 1000, 1999

-- The static ids of the stage's bystanders, as a set.
function Bystanders.Of(stage)
  local ids = {}
  for _, target in ipairs(stage.targets) do
    if not target.isTarget and target.staticId >= ROLE_FIRST and target.staticId <= ROLE_LAST then
      ids[target.staticId] = true
    end
  end
  return ids
end

return Bystanders
