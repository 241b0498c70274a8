-- PUT /api/v1/users/me/prefs with a fixed body, as the game's push sends it.
-- KOLVANE_BENCH_BODY: file holding the JSON body.
-- KOLVANE_BENCH_TOKEN: one access token (every request writes the same row), or
-- KOLVANE_BENCH_TOKENS: file with one access token per line, taken in turn (many players at once).
-- wrk -t4 -c50 -d10s --latency -s bench/server/put_prefs.lua http://127.0.0.1:8080/api/v1/users/me/prefs
local function read(path)
  local file = assert(io.open(path, "rb"))
  local text = file:read("*a")
  file:close()
  return text
end

local body = read(assert(os.getenv("KOLVANE_BENCH_BODY"), "KOLVANE_BENCH_BODY not set"))
local tokens = {}
local list = os.getenv("KOLVANE_BENCH_TOKENS")
if list then
  for line in read(list):gmatch("[^\r\n]+") do tokens[#tokens + 1] = line end
else
  tokens[1] = assert(os.getenv("KOLVANE_BENCH_TOKEN"), "KOLVANE_BENCH_TOKEN or KOLVANE_BENCH_TOKENS not set")
end

local next_token = 0
local failures = 0

function setup(thread)
  thread:set("offset", math.random(#tokens))
end

request = function()
  next_token = next_token + 1
  local token = tokens[((next_token + (offset or 0)) % #tokens) + 1]
  return wrk.format("PUT", nil, { ["Content-Type"] = "application/json", ["Authorization"] = "Bearer " .. token }, body)
end

response = function(status)
  if status ~= 200 then failures = failures + 1 end
end

done = function()
  if failures > 0 then io.stderr:write("non-200 answers: " .. failures .. "\n") end
end
